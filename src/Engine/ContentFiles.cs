namespace Quillmoor.Engine;

/// <summary>Reads authored data files under the content root of the current host.</summary>
public static class ContentFiles
{
    /// <summary>The folder holding authored content.</summary>
    public static string Root =>
        EngineHost.Current.Options.ContentDirectory ?? Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The text of a content file, or null (logged) when the path is refused or the file is missing.</summary>
    public static string? ReadText(string relativePath)
    {
        var log = EngineHost.Current.Log;
        if (!ResourcePath.IsValid(relativePath))
        {
            log.Error($"Content path '{relativePath}' is refused: it must stay inside the content root.");
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(Root, relativePath));
        var root = Path.GetFullPath(Root) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
        {
            log.Error($"Content path '{relativePath}' is refused: it must stay inside the content root.");
            return null;
        }
        try
        {
            return File.ReadAllText(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Content file '{relativePath}' cannot be read: {e.Message}");
            return null;
        }
    }
}
