/*
 * Checks how HubCommandLine.Parse turns arguments into options, an error list and two out values,
 * for help and for the backup target. One test gives a full valid command line, one puts a bad
 * option before a good one, and one gives no arguments to pin the defaults.
 */
namespace Quillmoor.HubServer.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void OptionsAreReadAndRepeatable()
    {
        var errors = new List<string>();
        var options = HubCommandLine.Parse(
            ["--urls", "http://127.0.0.1:5080;http://[::1]:5080", "--db", "/tmp/h.db", "--game", "1=a=b", "--game", "-2=x",
             "--remote", "k={\"a\":1}", "--game-setting", "trackProgress=false", "--settings", "s.json", "--base-path", "/t", "--sync", "normal", "--faults",
             "--admin-key", "adm", "--log-format", "json", "--max-concurrent", "8", "--player-burst", "3", "--player-rate", "30", "--backup", "b.db",
             "--postgres", "Host=127.0.0.1;Database=hub"],
            errors, out var help, out var backupTo);
        Assert.Empty(errors);
        Assert.False(help);
        // One --urls value holds several addresses, parted by semicolons.
        Assert.Equal(["http://127.0.0.1:5080", "http://[::1]:5080"], options.Urls);
        Assert.Equal(("/tmp/h.db", "s.json", "/t"), (options.DatabasePath, options.SettingsFile, options.BasePath));
        // The id ends at the first equals sign, so "1=a=b" gives game 1 the secret "a=b". Negative
        // ids are accepted, while the bad rows below refuse 0.
        Assert.Equal(new Dictionary<int, string> { [1] = "a=b", [-2] = "x" }, options.Games);
        Assert.Equal([new("k", "{\"a\":1}")], options.RemoteSettings);
        Assert.Equal([new("trackProgress", "false")], options.GameSettings);
        Assert.False(options.SyncEveryCommit);
        Assert.True(options.FaultsEnabled);
        Assert.Equal(("adm", true, "b.db"), (options.AdminKey, options.JsonLogs, backupTo));
        Assert.Equal((8, 3, 30), (options.MaxConcurrentRequests, options.PlayerBurst, options.PlayerRequestsPerMinute));
        Assert.Equal("Host=127.0.0.1;Database=hub", options.ConnectionString);
    }

    [Theory]
    [InlineData("--port", "5080")]
    [InlineData("--game", "0=secret")]
    [InlineData("--game", "one=secret")]
    [InlineData("--game", "1=")]
    [InlineData("--remote", "novalue")]
    [InlineData("--sync", "off")]
    [InlineData("--log-format", "xml")]
    [InlineData("--player-rate", "0")]
    [InlineData("--postgres", "hub.db")]
    [InlineData("--db")]
    public void ABadOptionIsReportedAndTheRestStillApply(params string[] bad)
    {
        var errors = new List<string>();
        // The good --db comes last, so it applies only if parsing goes on after the error.
        var options = HubCommandLine.Parse([.. bad, "--db", "kept.db"], errors, out _);
        Assert.NotEmpty(errors);
        // A refused --game must not leave an entry behind.
        Assert.Empty(options.Games);
        // The bare "--db" row is exempt: the arguments become --db --db kept.db, so the first
        // option can take the second as its value and kept.db need not end up as the path.
        Assert.True(options.DatabasePath == "kept.db" || bad is ["--db"]);
    }

    [Fact]
    public void NothingGivenMeansLoopbackAndTheDefaultFile()
    {
        var options = HubCommandLine.Parse([], [], out _);
        Assert.Empty(options.Urls);
        Assert.Equal(("hubserver.db", "/tracker", true), (options.DatabasePath, options.BasePath, options.SyncEveryCommit));
        Assert.False(options.FaultsEnabled);
        Assert.StartsWith("http://127.0.0.1:", HubServerOptions.DefaultUrl);
    }
}
