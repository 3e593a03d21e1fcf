using Quillmoor.Engine.Diagnostics;

namespace Quillmoor.Engine.Ui;

/// <summary>
/// The shipped fonts (DejaVu Sans and DejaVu Sans Bold under content/Fonts, Bitstream Vera licence), read on first
/// use. A missing or broken file is logged once and replaced by fallback metrics, so text still lays out.
/// </summary>
public static class Fonts
{
    /// <summary>Content path of the regular face.</summary>
    public const string RegularFile = "Fonts/DejaVuSans.ttf";

    /// <summary>Content path of the bold face.</summary>
    public const string BoldFile = "Fonts/DejaVuSans-Bold.ttf";

    private static FontFace? _regular, _bold;

    /// <summary>The regular face.</summary>
    public static FontFace Regular => _regular ??= Load(RegularFile);

    /// <summary>The bold face.</summary>
    public static FontFace Bold => _bold ??= Load(BoldFile);

    /// <summary>The face for a style.</summary>
    public static FontFace For(bool bold) => bold ? Bold : Regular;

    private static FontFace Load(string relative)
    {
        string root = EngineHost.HasCurrent ? ContentFiles.Root : Path.Combine(AppContext.BaseDirectory, "content");
        string path = Path.Combine(root, relative);
        try
        {
            return FontFace.Load(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            if (EngineHost.HasCurrent)
                EngineHost.Current.Log.Write(LogSeverity.Error, $"Font '{path}' cannot be read ({e.Message}); using fallback metrics.");
            return FontFace.Fallback(Path.GetFileNameWithoutExtension(relative));
        }
    }

    // Each host may have its own content folder, so faces are read again for a new host.
    [ResetOnNewHost]
    internal static void Reset()
    {
        _regular = null;
        _bold = null;
    }
}
