/*
 * Tests how the hub's settings are put together. Load reads a JSON file from the content
 * directory, lets environment variables override it, and lets the tracker address passed as its
 * first argument override both. Apply then hands the result to a controller and to the static
 * ZetHub address. Each test has its own temporary content directory, and the environment is passed
 * in as a function, so the variables of the real process play no part.
 */
using Quillmoor.Engine.Testing;
using Quillmoor.Sdk.Hub;

namespace Quillmoor.Sdk.Tests.Hub;

public sealed class ZetHubSettingsTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("hub-content-").FullName;
    private readonly TestHost _host;

    /// <summary>
    /// Field initializers run first, so the directory exists when the host is pointed at it.
    /// </summary>
    public ZetHubSettingsTests() => _host = new TestHost(contentDirectory: _content);

    public void Dispose()
    {
        // The host goes first, so it is no longer using the directory when that is deleted.
        _host.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    /// <summary>
    /// For an unknown name FirstOrDefault yields a default tuple whose Value is null, which reads
    /// as an unset variable.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] values) =>
        name => values.FirstOrDefault(v => v.Name == name).Value;

    [Fact]
    public void TheFileIsReadAndTheEnvironmentAndCommandLineOverrideIt()
    {
        File.WriteAllText(Path.Combine(_content, ZetHubSettings.FileName),
            """{"gameId":3,"secretKey":"file-key","trackerUrl":"http://127.0.0.1:1/tracker","gameSettings":{"PersistentProgressEnabled":true}}""");

        var fromFile = ZetHubSettings.Load(null, Env());
        Assert.Equal(3, fromFile.gameId);
        Assert.Equal("file-key", fromFile.secretKey);
        Assert.Equal("http://127.0.0.1:1/tracker", fromFile.trackerUrl);
        Assert.True(fromFile.gameSettings.PersistentProgressEnabled);

        // The ports tell the sources apart: 1 is the file, 2 the environment and 3 the argument,
        // and 3 must win.
        var overridden = ZetHubSettings.Load("http://127.0.0.1:3/tracker",
            Env((ZetHubSettings.UrlVariable, "http://127.0.0.1:2/tracker"), (ZetHubSettings.GameIdVariable, "9"), (ZetHubSettings.SecretKeyVariable, "env-key")));
        Assert.Equal(9, overridden.gameId);
        Assert.Equal("env-key", overridden.secretKey);
        Assert.Equal("http://127.0.0.1:3/tracker", overridden.trackerUrl);

        var controller = overridden.Apply(new ZetHubController());
        Assert.Equal(9, controller.GameId);
        Assert.Equal("http://127.0.0.1:3/tracker", ZetHub.ZetHubTrackerUrl);
    }

    [Fact]
    public void AMissingFileOrBadValuesAreLoggedAndLeaveDefaults()
    {
        // Nothing was written to the content directory, so the file is missing too. "seven" is not
        // a number and the id stays 0.
        var settings = ZetHubSettings.Load(null, Env((ZetHubSettings.GameIdVariable, "seven")));
        Assert.Equal(0, settings.gameId);
        Assert.Equal(ZetHub.DefaultTrackerUrl, settings.trackerUrl);

        // A file address is refused with false, and the address in force stays unchanged.
        Assert.False(ZetHub.UseTrackerUrl("file:///etc/passwd"));
        Assert.Equal(ZetHub.DefaultTrackerUrl, ZetHub.ZetHubTrackerUrl);
    }

    [Fact]
    public void TheShippedFilePointsAtTheLocalServer()
    {
        // Built without a content directory, so this host reads the default content and not the
        // empty temporary one.
        using var shipped = new TestHost();
        var settings = ZetHubSettings.Load(null, Env());
        Assert.Equal(1, settings.gameId);
        Assert.Equal(ZetHub.DefaultTrackerUrl, settings.trackerUrl);
    }
}
