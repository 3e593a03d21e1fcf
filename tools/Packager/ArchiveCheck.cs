/*
 * Checks a finished archive against what its platform needs and returns the problems as text, an
 * empty list meaning none were found. Problems reads the entry list through Archives, builds the
 * required paths under the top folder that PlatformLayout returned, and then looks for missing and
 * forbidden files. The last checks depend on the platform: the execute bit in tar archives, the
 * embedded icon in the Windows zip.
 */
using System.IO.Compression;

namespace Quillmoor.Tools.Packager;

/// <summary>What a release archive must hold, and must not.</summary>
internal static class ArchiveCheck
{
    /// <summary>
    /// Paths are relative to the executable's folder; an item may be a file or, like content/Fonts,
    /// a folder.
    /// </summary>
    private static readonly string[] _content = ["content/Flow/levels.json", "content/Fonts", "content/hub.json", "content/Icon/quillmoor-256.png"];

    private static readonly string[] _forbiddenEndings = [".pdb", ".dbg", ".xml", ".dSYM"];

    public static List<string> Problems(Platform platform, string archive, string top)
    {
        var problems = new List<string>();
        var entries = Archives.Entries(archive);
        // Paths are compared with exact case, and if a path occurs twice the later entry replaces
        // the earlier one.
        var byPath = new Dictionary<string, (UnixFileMode Mode, long Length)>(StringComparer.Ordinal);
        foreach (var (path, mode, length) in entries)
            byPath[path] = (mode, length);

        // In the macOS bundle the executable, libraries and content sit in Contents/MacOS, so a
        // required path reads Quillmoor.app/Contents/MacOS/content/hub.json.
        var app = platform.Kind == PlatformKind.MacOs ? top + "/Contents/MacOS" : top;
        var required = new List<string> { app + "/" + platform.Executable };
        required.AddRange(NativeLibraries(platform).Select(l => app + "/" + l));
        required.AddRange(_content.Select(c => app + "/" + c));
        switch (platform.Kind)
        {
            case PlatformKind.Linux:
                required.Add(top + "/quillmoor.desktop");
                required.Add(top + "/quillmoor.png");
                required.Add(top + "/install-desktop-entry.sh");
                break;
            case PlatformKind.MacOs:
                required.Add(top + "/Contents/Info.plist");
                required.Add(top + "/Contents/Resources/quillmoor.icns");
                break;
        }
        foreach (var path in required)
        {
            // A folder counts as present if anything lies below it: content/Fonts is met by an
            // entry such as content/Fonts/a.ttf. The added slash keeps content/FontsOld from
            // matching.
            if (!byPath.ContainsKey(path) && !byPath.Keys.Any(k => k.StartsWith(path + "/", StringComparison.Ordinal)))
                problems.Add($"missing {path}");
        }
        foreach (var path in byPath.Keys)
        {
            if (_forbiddenEndings.Any(e => path.EndsWith(e, StringComparison.OrdinalIgnoreCase)))
                problems.Add($"holds a debug or documentation file: {path}");
        }
        // Zip entries are listed with no mode at all, so this test would fail for Windows. A
        // missing executable was already reported above and is not reported again here.
        if (platform.Kind != PlatformKind.Windows &&
            byPath.TryGetValue(app + "/" + platform.Executable, out var exe) &&
            (exe.Mode & UnixFileMode.UserExecute) == 0)
            problems.Add("the executable is not marked executable");
        if (platform.Kind == PlatformKind.Windows && !ExecutableHasIcon(archive, top + "/" + platform.Executable))
            problems.Add("the executable does not carry the icon");
        return problems;
    }

    private static string[] NativeLibraries(Platform platform) => platform.Kind switch
    {
        PlatformKind.Windows => ["raylib.dll", "e_sqlite3.dll"],
        PlatformKind.MacOs => ["libraylib.dylib", "libe_sqlite3.dylib"],
        _ => ["libraylib.so", "libe_sqlite3.so"],
    };

    // The icon's images are stored in the executable's resources byte for byte, so the 32-pixel one is searched for.
    private static bool ExecutableHasIcon(string archive, string executable)
    {
        var repository = Repository.Find(AppContext.BaseDirectory) ?? Repository.Find(Environment.CurrentDirectory);
        if (repository is null)
            return false;
        // This must be the same PNG that went into the .ico used for the build, since one
        // differing byte makes the search fail.
        var png = File.ReadAllBytes(Path.Combine(repository, "content", "Icon", "quillmoor-32.png"));
        using var zip = ZipFile.OpenRead(archive);
        var entry = zip.GetEntry(executable);
        if (entry is null)
            return false;
        using var stream = entry.Open();
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        // GetBuffer can return an array longer than what was written, so the span is cut to the
        // stream's length.
        return memory.GetBuffer().AsSpan(0, (int)memory.Length).IndexOf(png) >= 0;
    }
}
