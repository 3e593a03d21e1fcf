using Raylib_cs;

namespace Quillmoor.Engine.Desktop;

/// <summary>Saves what has been drawn so far in the current frame as a PNG.</summary>
public static class Screenshots
{
    /// <summary>
    /// Flushes the pending draw calls and writes the screen to <paramref name="path"/> (its folder is created);
    /// false, with the reason logged, when it cannot be written.
    /// </summary>
    public static bool Save(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir)
                Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!ok)
                EngineHost.Current.Log.Error($"Screenshot '{full}' could not be written.");
            else
                EngineHost.Current.Log.Info($"Screenshot saved: {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineHost.Current.Log.Error($"Screenshot '{path}' could not be written: {e.Message}");
            return false;
        }
    }
}
