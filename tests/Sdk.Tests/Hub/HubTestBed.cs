using Quillmoor.Engine;
using Quillmoor.Engine.Testing;
using Quillmoor.Sdk.Hub;
using Quillmoor.Sdk.Logging;

namespace Quillmoor.Sdk.Tests.Hub;

/// <summary>
/// One run of the game's backend client: a test host (optionally on a given data folder, to play a restart),
/// network stepping that waits for loopback answers instead of the wall clock, the SDK log on, and the
/// statuses the client went through.
/// </summary>
internal sealed class HubTestBed : IDisposable
{
    public const int GameId = 7;
    public const string Secret = "s3cret-key";

    private readonly string? _ownedFolder;

    public HubTestBed(string? dataDirectory = null)
    {
        if (dataDirectory is null)
        {
            dataDirectory = Directory.CreateTempSubdirectory("hubclient-test-").FullName;
            _ownedFolder = dataDirectory;
        }
        DataDirectory = dataDirectory;
        Host = new TestHost(dataDirectory: dataDirectory);
        Net = new TestNetwork(Host);
        ZetLog.IsDebugModeOn = true;
        ZetHub.StatusChanged += Statuses.Add;
    }

    public string DataDirectory { get; }

    public TestHost Host { get; }

    public TestNetwork Net { get; }

    public List<ZetHub.InitializationStatus> Statuses { get; } = new();

    public IEnumerable<string> Errors => Host.Errors;

    public ZetHubControllerBase? Controller { get; private set; }

    /// <summary>Places the controller in the scene (its client is built now; initialization starts at the next frame).</summary>
    public ZetHubControllerBase AddController(string trackerUrl, GameSettings? settings = null, int gameId = GameId)
    {
        Assert.True(ZetHub.UseTrackerUrl(trackerUrl));
        var controller = new ZetHubController();
        controller.WithSettings(gameId, Secret, settings);
        Controller = new SceneObject("ZetHubController").AddComponent(controller);
        return Controller;
    }

    /// <summary>Steps until the controller is ready (remote settings known).</summary>
    public void StepUntilReady(int maxFrames = 600) =>
        Assert.True(Net.StepUntil(() => ZetHubControllerBase.IsInitialized, maxFrames), "the controller never became ready");

    public void StepUntilInitialized(int maxFrames = 600) =>
        Assert.True(Net.StepUntil(() => ZetHub.IsInitialized, maxFrames), "the client never initialized");

    public void Dispose()
    {
        Net.Dispose();
        Host.Dispose();
        if (_ownedFolder is not null)
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(_ownedFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
