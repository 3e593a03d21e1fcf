namespace Quillmoor.Tools.Packager;

/// <summary>Finds the repository's root folder.</summary>
internal static class Repository
{
    public static string? Find(string start)
    {
        for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Quillmoor.slnx")))
                return folder.FullName;
        }
        return null;
    }
}

/// <summary>A folder under the temp folder, deleted with everything in it when disposed.</summary>
internal sealed class TemporaryFolder : IDisposable
{
    public TemporaryFolder(string prefix) => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string Path { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A process still holding a file: the temp folder's own clean-up takes it later.
        }
    }
}
