using System.Globalization;

namespace Quillmoor.Sdk.Hub.RemoteSettings;

/// <summary>A remote float with a default.</summary>
public sealed class RemoteFloat : RemoteVariable
{
    public RemoteFloat(string? remoteKey, float defaultValue)
        : base(remoteKey, defaultValue)
    {
    }

    public float Default => (float)DefaultValue;

    public static implicit operator float(RemoteFloat variable) => (float)variable.Value;

    public override string ConvertToString() => ((float)Value).ToString(CultureInfo.CurrentCulture);

    protected override void UpdateValue() => Value = Provider.GetFloat(RemoteKey, 0f);
}
