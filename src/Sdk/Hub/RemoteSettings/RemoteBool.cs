namespace Quillmoor.Sdk.Hub.RemoteSettings;

/// <summary>A remote bool with a default.</summary>
public sealed class RemoteBool : RemoteVariable
{
    /// <summary>
    /// Binds <paramref name="remoteKey"/> to a bool that is <paramref name="defaultValue"/> until a remote value
    /// arrives.
    /// </summary>
    public RemoteBool(string? remoteKey, bool defaultValue)
        : base(remoteKey, defaultValue)
    {
    }

    /// <summary>The default value.</summary>
    public bool Default => (bool)DefaultValue;

    /// <summary>The current value.</summary>
    public static implicit operator bool(RemoteBool variable) => (bool)variable.Value;

    /// <inheritdoc />
    public override string ConvertToString() => (bool)Value ? bool.TrueString : bool.FalseString;

    /// <inheritdoc />
    /// <remarks>A remote value that is not "true" or "false" gives false.</remarks>
    protected override void UpdateValue() => Value = Provider.GetBool(RemoteKey, false);
}
