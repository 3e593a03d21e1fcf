/*
 * Tests the packaging tool from its command line to a finished archive. The archive tests build a
 * small fake Linux layout on disk, pack it with the real archive writer and then inspect or unpack
 * the result, while the macOS test arranges a bundle and looks at its files. The tests write below
 * a temporary folder that belongs to the test instance and goes when it is disposed.
 */
using Quillmoor.Tools.Packager;

namespace Quillmoor.Tools.Tests;

public sealed class PackagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance per test, so the fixed names used below, such as q.tar.gz, can't
    /// collide between tests.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("packager-tests-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(new string[0], 4, null)]
    [InlineData(new[] { "--rid", "win-x64", "--rid", "osx-arm64" }, 2, null)]
    [InlineData(new[] { "--rid", "linux-arm" }, 0, "Unknown platform 'linux-arm'.")]
    [InlineData(new[] { "--runs", "0" }, 4, "--runs needs a count from 1 to 100.")]
    [InlineData(new[] { "--out" }, 4, "--out needs a folder.")]
    [InlineData(new[] { "--fast" }, 4, "Unknown option '--fast'.")]
    public void OptionsNamePlatformsOrTheProblem(string[] args, int platforms, string? problem)
    {
        var options = PackagerOptions.Parse(args);
        Assert.Equal(problem, options.Problem);
        // The platform count is compared only when parsing succeeded; in the rows that expect a
        // problem, that number is not checked.
        if (problem is null)
            Assert.Equal(platforms, options.Platforms.Count);
    }

    [Fact]
    public void CompleteLinuxArchivePassesAndItsExecutableKeepsItsMode()
    {
        var archive = PackLinux(withLibraries: true, extra: null);
        Assert.Empty(ArchiveCheck.Problems(Platform.FromRid("linux-x64")!, archive, "Q"));

        var unpacked = Path.Combine(_folder, "unpacked");
        Archives.Extract(archive, unpacked);
        // Unix file modes don't exist on Windows, where the call would throw.
        if (!OperatingSystem.IsWindows())
            Assert.True(File.GetUnixFileMode(Path.Combine(unpacked, "Q", "Quillmoor")).HasFlag(UnixFileMode.UserExecute));
    }

    [Fact]
    public void MissingLibraryAndDebugFilesAreNamed()
    {
        var archive = PackLinux(withLibraries: false, extra: "Quillmoor.pdb");
        var problems = ArchiveCheck.Problems(Platform.FromRid("linux-x64")!, archive, "Q");
        // Contains leaves room for further entries: this archive lacks libe_sqlite3.so as well,
        // and the test doesn't depend on how that is reported.
        Assert.Contains("missing Q/libraylib.so", problems);
        Assert.Contains("holds a debug or documentation file: Q/Quillmoor.pdb", problems);
    }

    [Fact]
    public void MacOsLayoutIsABundleWithItsPlistAndIcon()
    {
        var published = Path.Combine(_folder, "publish");
        Directory.CreateDirectory(published);
        File.WriteAllText(Path.Combine(published, "Quillmoor"), "");
        // The search starts at the test's output folder, so this test has to run from a build
        // inside the repository.
        var repository = Repository.Find(AppContext.BaseDirectory)!;

        var top = PlatformLayout.Arrange(Platform.FromRid("osx-arm64")!, published, Path.Combine(_folder, "layout"), repository, "1.2.3");

        var contents = Path.Combine(_folder, "layout", top, "Contents");
        Assert.Equal("Quillmoor.app", top);
        Assert.True(File.Exists(Path.Combine(contents, "MacOS", "Quillmoor")));
        Assert.True(File.Exists(Path.Combine(contents, "Resources", "quillmoor.icns")));
        Assert.Contains("<string>1.2.3</string>", File.ReadAllText(Path.Combine(contents, "Info.plist")));
    }

    /// <summary>
    /// Lays out a folder named Q, packs it and returns the archive's path. Leaving out the
    /// libraries or adding an extra file gives the faulty variants.
    /// </summary>
    private string PackLinux(bool withLibraries, string? extra)
    {
        var top = Path.Combine(_folder, "layout", "Q");
        foreach (var file in new[] { "content/Flow/levels.json", "content/Fonts/a.ttf", "content/hub.json", "content/Icon/quillmoor-256.png",
                     "quillmoor.desktop", "quillmoor.png", "install-desktop-entry.sh" })
            Write(top, file);
        if (withLibraries)
        {
            Write(top, "libraylib.so");
            Write(top, "libe_sqlite3.so");
        }
        if (extra is not null)
            Write(top, extra);
        Write(top, "Quillmoor");
        // The mode must be set before packing, because the archive takes it from the file on disk.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(Path.Combine(top, "Quillmoor"), PlatformLayout.ExecutableMode);
        var archive = Path.Combine(_folder, "q.tar.gz");
        Archives.Write(Platform.FromRid("linux-x64")!, Path.Combine(_folder, "layout"), "Q", archive);
        return archive;
    }

    /// <summary>
    /// Creates missing parent folders first, so nested paths such as content/Flow/levels.json work
    /// in any order.
    /// </summary>
    private static void Write(string top, string relative)
    {
        var path = Path.Combine(top, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "x");
    }
}
