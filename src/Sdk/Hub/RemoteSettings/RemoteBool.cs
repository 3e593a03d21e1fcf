namespace Quillmoor.Sdk.Hub.RemoteSettings;

/// <summary>A remote bool with a default.</summary>
public sealed class RemoteBool : RemoteVariable
{
    public RemoteBool(string? remoteKey, bool defaultValue)
        : base(remoteKey, defaultValue)
    {
    }

    public bool Default => (bool)DefaultValue;

    public static implicit operator bool(RemoteBool variable) => (bool)variable.Value;

    public override string ConvertToString() => (bool)Value ? bool.TrueString : bool.FalseString;

    protected override void UpdateValue() => Value = Provider.GetBool(RemoteKey, false);
}
