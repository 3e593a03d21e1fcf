namespace Quillmoor.Engine;

/// <summary>Checks resource paths: relative, '/'-separated, and never leaving the content root.</summary>
public static class ResourcePath
{
    /// <summary>True for a relative path of plain segments (no "..", ".", drive, backslash or leading '/').</summary>
    public static bool IsValid(string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || path[0] == '/' || path.Contains('\\') || path.Contains(':') || path.Contains('\0'))
            return false;
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
                return false;
        }
        return !Path.IsPathRooted(path);
    }
}
