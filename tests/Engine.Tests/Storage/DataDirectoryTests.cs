/*
 * Checks the order in which the data folder is chosen: command line option, environment variable,
 * user data folder, then temp folder. Resolve passes the environment and the user folder in as
 * delegates, so the results do not depend on the machine's own settings.
 */
using Quillmoor.Engine.Storage;
using Quillmoor.Engine.Tests.Support;

namespace Quillmoor.Engine.Tests.Storage;

public sealed class DataDirectoryTests
{
    private readonly RecordingLog _log = new();

    /// <summary>
    /// The lookup answers only for the expected variable name, so reading any other variable would
    /// yield null.
    /// </summary>
    private string Resolve(string[] args, string? environment, string userData = "/home/p/.local/share") =>
        DataDirectory.Resolve(args, _log, name => name == DataDirectory.EnvironmentVariable ? environment : null, () => userData);

    /// <summary>
    /// Covers both spellings of the option, and a variable holding only spaces, which counts as
    /// unset.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir", "/tmp/a" }, "/tmp/env", "/tmp/a")]
    [InlineData(new[] { "--headless", "--data-dir=/tmp/b", "--frames", "3" }, null, "/tmp/b")]
    [InlineData(new[] { "--frames", "3" }, "/tmp/env", "/tmp/env")]
    [InlineData(new string[0], "  ", "/home/p/.local/share/Quillmoor")]
    [InlineData(new string[0], null, "/home/p/.local/share/Quillmoor")]
    public void TheOptionWinsOverTheEnvironmentWhichWinsOverTheUserFolder(string[] args, string? environment, string expected)
    {
        Assert.Equal(expected, Resolve(args, environment));
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// In the second case another option follows, and it must not be taken for the folder name.
    /// </summary>
    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "--headless")]
    [InlineData("--data-dir=")]
    public void AnOptionWithoutAFolderIsLoggedAndSkipped(params string[] args)
    {
        Assert.Equal("/tmp/env", Resolve(args, "/tmp/env"));
        Assert.Single(_log.Errors);
    }

    [Fact]
    public void ARelativeFolderBecomesAFullPath()
    {
        Assert.Equal(Path.GetFullPath("saves"), Resolve(["--data-dir", "saves"], null));
    }

    [Fact]
    public void NoUserFolderFallsBackToTheTempFolderWithAWarning()
    {
        Assert.Equal(Path.Combine(Path.GetFullPath(Path.GetTempPath()), "Quillmoor"), Resolve([], null, userData: ""));
        Assert.Single(_log.Warnings);
    }
}
