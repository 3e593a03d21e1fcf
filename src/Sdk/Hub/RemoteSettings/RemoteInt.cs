using System.Globalization;

namespace Quillmoor.Sdk.Hub.RemoteSettings;

/// <summary>A remote int with a default.</summary>
public sealed class RemoteInt : RemoteVariable
{
    public RemoteInt(string? remoteKey, int defaultValue)
        : base(remoteKey, defaultValue)
    {
    }

    public int Default => (int)DefaultValue;

    public static implicit operator int(RemoteInt variable) => (int)variable.Value;

    public override string ConvertToString() => ((int)Value).ToString(CultureInfo.InvariantCulture);

    protected override void UpdateValue() => Value = Provider.GetInt(RemoteKey, 0);
}
