/*
 * Writes, lists and unpacks release archives, with one branch for zip and one for gzipped tar.
 * Write picks the form from the platform, while Entries and Extract go by the file name's ending,
 * so the name given to Write must end in .zip for Windows and only then.
 */
using System.Formats.Tar;
using System.IO.Compression;

namespace Quillmoor.Tools.Packager;

/// <summary>Packs a laid-out release: a zip for Windows, a gzipped tar (file modes kept) elsewhere.</summary>
internal static class Archives
{
    public static void Write(Platform platform, string layoutRoot, string top, string archive)
    {
        // ZipFile.CreateFromDirectory refuses to write over an existing file, so an earlier
        // archive has to go first; File.Delete accepts a file that isn't there.
        File.Delete(archive);
        var source = Path.Combine(layoutRoot, top);
        if (platform.Kind == PlatformKind.Windows)
        {
            ZipFile.CreateFromDirectory(source, archive, CompressionLevel.Optimal, includeBaseDirectory: true);
            return;
        }
        using var file = File.Create(archive);
        // Declared after file and so disposed before it, which lets gzip write its closing bytes
        // while the file is still open.
        using var gzip = new GZipStream(file, CompressionLevel.Optimal);
        TarFile.CreateFromDirectory(source, gzip, includeBaseDirectory: true);
    }

    /// <summary>Every entry's path (with '/' separators) and, for tar entries, its mode.</summary>
    public static List<(string Path, UnixFileMode Mode, long Length)> Entries(string archive)
    {
        var entries = new List<(string, UnixFileMode, long)>();
        if (archive.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(archive);
            foreach (var e in zip.Entries)
                entries.Add((e.FullName.Replace('\\', '/'), UnixFileMode.None, e.Length));
            return entries;
        }
        using var file = File.OpenRead(archive);
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        using var reader = new TarReader(gzip);
        // Tar folder entries can end in a slash; trimming it gives folders and files the same form
        // of path for lookups.
        while (reader.GetNextEntry() is { } entry)
            entries.Add((entry.Name.TrimEnd('/'), entry.Mode, entry.Length));
        return entries;
    }

    public static void Extract(string archive, string folder)
    {
        Directory.CreateDirectory(folder);
        if (archive.EndsWith(".zip", StringComparison.Ordinal))
        {
            ZipFile.ExtractToDirectory(archive, folder);
            return;
        }
        using var file = File.OpenRead(archive);
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        // An existing file makes this throw, so the folder should be new or empty.
        TarFile.ExtractToDirectory(gzip, folder, overwriteFiles: false);
    }
}
