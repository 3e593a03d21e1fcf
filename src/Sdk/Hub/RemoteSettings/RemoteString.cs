namespace Quillmoor.Sdk.Hub.RemoteSettings;

/// <summary>A remote string with a default.</summary>
public sealed class RemoteString : RemoteVariable
{
    public RemoteString(string? remoteKey, string defaultValue)
        : base(remoteKey, defaultValue)
    {
    }

    public string Default => (string)DefaultValue;

    public static implicit operator string(RemoteString variable) => (string)variable.Value;

    public override string ConvertToString() => (string)Value;

    protected override void UpdateValue() => Value = Provider.GetString(RemoteKey, "");
}
