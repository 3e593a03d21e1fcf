using Quillmoor.Sdk.Logging;

namespace Quillmoor.Sdk.Hub.RemoteSettings;

/// <summary>
/// One remote key bound to a typed value with a default; takes the provider's value whenever settings
/// arrive. <see cref="Dispose"/> unsubscribes it.
/// </summary>
public abstract class RemoteVariable : IDisposable
{
    /// <summary>The variable's logger.</summary>
    protected readonly ZetLog _log;
    private readonly ZetRemoteSettingsProvider? _provider;

    /// <summary>
    /// Binds <paramref name="remoteKey"/> to <paramref name="defaultValue"/>. With a key, the variable takes the remote
    /// value now if settings have arrived, and each time they arrive; without one it keeps its default.
    /// </summary>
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

    /// <summary>The remote key; empty for a variable that keeps its default.</summary>
    public string RemoteKey { get; }

    /// <summary>The value used until a remote value is applied.</summary>
    public object DefaultValue { get; }

    /// <summary>The current value: the default, or the last remote value applied.</summary>
    public object Value { get; protected set; }

    /// <summary>The remote settings the variable reads.</summary>
    protected ZetRemoteSettingsProvider Provider => _provider ?? ZetHub.RemoteSettings;

    /// <summary>The current value as text.</summary>
    public abstract string ConvertToString();

    /// <summary>Sets <see cref="Value"/> from the provider's value under <see cref="RemoteKey"/>.</summary>
    protected abstract void UpdateValue();

    /// <inheritdoc />
    /// <remarks>The same as <see cref="ConvertToString"/>.</remarks>
    public override string ToString() => ConvertToString();

    /// <summary>The current value as text.</summary>
    public static implicit operator string(RemoteVariable variable) => variable.ConvertToString();

    /// <inheritdoc />
    /// <remarks>The variable stops taking remote values.</remarks>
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
