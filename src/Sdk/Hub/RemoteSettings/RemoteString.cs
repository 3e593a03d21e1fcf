namespace Quillmoor.Sdk.Hub.RemoteSettings;

/// <summary>A remote string with a default.</summary>
public sealed class RemoteString : RemoteVariable
{
    /// <summary>
    /// Binds <paramref name="remoteKey"/> to a text that is <paramref name="defaultValue"/> until a remote value
    /// arrives.
    /// </summary>
    public RemoteString(string? remoteKey, string defaultValue)
        : base(remoteKey, defaultValue)
    {
    }

    /// <summary>The default value.</summary>
    public string Default => (string)DefaultValue;

    /// <summary>The current value.</summary>
    public static implicit operator string(RemoteString variable) => (string)variable.Value;

    /// <inheritdoc />
    public override string ConvertToString() => (string)Value;

    /// <inheritdoc />
    protected override void UpdateValue() => Value = Provider.GetString(RemoteKey, "");
}
