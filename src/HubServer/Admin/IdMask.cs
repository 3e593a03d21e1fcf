using System.Globalization;

namespace Quillmoor.HubServer.Admin;

/// <summary>
/// Device, advertising and push ids as the admin summary shows them: enough to tell two apart or to
/// match one that is already known, never the whole id.
/// </summary>
internal static class IdMask
{
    private const int Shown = 4;

    /// <summary>The first four characters, an ellipsis and the length ("3840…(36)"); short ids show only the length.</summary>
    public static string? Mask(string? id) => id switch
    {
        null => null,
        { Length: <= Shown * 2 } => string.Create(CultureInfo.InvariantCulture, $"…({id.Length})"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{id[..Shown]}…({id.Length})"),
    };
}
