namespace Quillmoor.Conventions.Tests;

/// <summary>The repository's C# sources as text: the checks read files, they load no assemblies.</summary>
internal static class SourceTree
{
    private static readonly string[] _buildFolders = ["bin", "obj"];

    /// <summary>The folder holding Quillmoor.slnx, found upwards from the test's output folder.</summary>
    public static string Root { get; } = FindRoot();

    /// <summary>Path relative to the root, with forward slashes, for stable messages on every OS.</summary>
    public static string Relative(string path) => Path.GetRelativePath(Root, path).Replace('\\', '/');

    /// <summary>Every .cs file below the given root folder, build output left out, in ordinal order.</summary>
    public static IEnumerable<string> CSharpFiles(string folder) =>
        Directory.EnumerateFiles(Path.Combine(Root, folder), "*.cs", SearchOption.AllDirectories)
            .Where(path => !Relative(path).Split('/').Any(part => _buildFolders.Contains(part)))
            .Order(StringComparer.Ordinal);

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quillmoor.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException($"No Quillmoor.slnx above {AppContext.BaseDirectory}.");
    }
}
