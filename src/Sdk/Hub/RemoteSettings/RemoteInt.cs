using System.Globalization;

namespace Quillmoor.Sdk.Hub.RemoteSettings;

/// <summary>A remote int with a default.</summary>
public sealed class RemoteInt : RemoteVariable
{
    /// <summary>
    /// Binds <paramref name="remoteKey"/> to an int that is <paramref name="defaultValue"/> until a remote value
    /// arrives.
    /// </summary>
    public RemoteInt(string? remoteKey, int defaultValue)
        : base(remoteKey, defaultValue)
    {
    }

    /// <summary>The default value.</summary>
    public int Default => (int)DefaultValue;

    /// <summary>The current value.</summary>
    public static implicit operator int(RemoteInt variable) => (int)variable.Value;

    /// <inheritdoc />
    public override string ConvertToString() => ((int)Value).ToString(CultureInfo.InvariantCulture);

    /// <inheritdoc />
    /// <remarks>A remote value that is not an integer gives 0.</remarks>
    protected override void UpdateValue() => Value = Provider.GetInt(RemoteKey, 0);
}
