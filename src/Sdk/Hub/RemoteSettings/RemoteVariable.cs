using Quillmoor.Sdk.Logging;

namespace Quillmoor.Sdk.Hub.RemoteSettings;

/// <summary>
/// One remote key bound to a typed value with a default; takes the provider's value whenever settings
/// arrive. <see cref="Dispose"/> unsubscribes it.
/// </summary>
public abstract class RemoteVariable : IDisposable
{
    protected readonly ZetLog _log;
    private readonly ZetRemoteSettingsProvider? _provider;

    protected RemoteVariable(string? remoteKey, object defaultValue)
    {
        _log = new ZetLog(nameof(RemoteVariable), DebugLevels.Info);
        RemoteKey = remoteKey ?? "";
        DefaultValue = defaultValue;
        Value = defaultValue;
        if (string.IsNullOrEmpty(remoteKey))
            return;
        _provider = ZetHub.RemoteSettings;
        TryUpdate(true);
        _provider.RemoteSettingsReceived += TryUpdate;
    }

    /// <summary>Raised each time a remote value was applied.</summary>
    public event Action? ValueUpdated;

    /// <summary>True once a remote value was applied.</summary>
    public bool IsUpdated { get; private set; }

    public string RemoteKey { get; }

    public object DefaultValue { get; }

    public object Value { get; protected set; }

    protected ZetRemoteSettingsProvider Provider => _provider ?? ZetHub.RemoteSettings;

    public abstract string ConvertToString();

    protected abstract void UpdateValue();

    public override string ToString() => ConvertToString();

    public static implicit operator string(RemoteVariable variable) => variable.ConvertToString();

    public void Dispose()
    {
        if (_provider is not null)
            _provider.RemoteSettingsReceived -= TryUpdate;
        GC.SuppressFinalize(this);
    }

    private void TryUpdate(bool _)
    {
        var provider = Provider;
        if (!provider.IsRemoteSettingsReceived)
            return;
        if (!provider.HasKey(RemoteKey))
        {
            _log.Error("Key: '" + RemoteKey + "' does not exist in MoxRemoteSettings.");
            return;
        }
        UpdateValue();
        IsUpdated = true;
        ValueUpdated?.Invoke();
    }
}
