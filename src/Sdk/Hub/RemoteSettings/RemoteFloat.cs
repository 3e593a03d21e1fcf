using System.Globalization;

namespace Quillmoor.Sdk.Hub.RemoteSettings;

/// <summary>A remote float with a default.</summary>
public sealed class RemoteFloat : RemoteVariable
{
    /// <summary>
    /// Binds <paramref name="remoteKey"/> to a float that is <paramref name="defaultValue"/> until a remote value
    /// arrives.
    /// </summary>
    public RemoteFloat(string? remoteKey, float defaultValue)
        : base(remoteKey, defaultValue)
    {
    }

    /// <summary>The default value.</summary>
    public float Default => (float)DefaultValue;

    /// <summary>The current value.</summary>
    public static implicit operator float(RemoteFloat variable) => (float)variable.Value;

    /// <inheritdoc />
    public override string ConvertToString() => ((float)Value).ToString(CultureInfo.CurrentCulture);

    /// <inheritdoc />
    /// <remarks>A remote value that is not a number gives 0.</remarks>
    protected override void UpdateValue() => Value = Provider.GetFloat(RemoteKey, 0f);
}
