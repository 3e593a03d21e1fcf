/*
 * Checks when an UpgradeController clears the static PlayerData: as the backend finishes
 * initializing if the controller is already there, or at its own creation if the backend was ready
 * first. Each test answers the client from a stub on TestNetwork, points ZetHub at that stub, adds
 * a ZetHubController and steps the host until ZetHub.IsInitialized. The tests differ in which of
 * the two components comes first.
 */
using Quillmoor.Engine;
using Quillmoor.Engine.Testing;
using Quillmoor.Game.Data;
using Quillmoor.Game.Upgrades;
using Quillmoor.Sdk.Hub;

namespace Quillmoor.Game.Tests.Upgrades;

/// <summary>Upgrades left over from an earlier run are wiped once the backend client has initialized.</summary>
public sealed class UpgradeBackendResetTests : IDisposable
{
    /// <summary>
    /// gameSettings and settings are strings that hold JSON themselves, hence the second level of
    /// escaping.
    /// </summary>
    private const string InitializeAnswer =
        "{\"ServerReturnCode\":0,\"playerId\":42,\"gameSettings\":\"{\\\"trackProgress\\\":false}\",\"settings\":\"{}\"}";

    private readonly string _folder = Directory.CreateTempSubdirectory("combat-upgrades-").FullName;
    private readonly TestHost _host;
    private readonly TestNetwork _net;

    public UpgradeBackendResetTests()
    {
        _host = new TestHost(dataDirectory: _folder);
        _net = new TestNetwork(_host);
    }

    public void Dispose()
    {
        _net.Dispose();
        _host.Dispose();
        // Pooled connections can keep a database file open, and on Windows an open file blocks the
        // deletion of its folder, so the pools are emptied before the delete.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void TheStoredUpgradesAreWipedWhenTheBackendIsReadyAndNotBefore()
    {
        var stub = _net.StartStub(request => request.Path == "/tracker/initialize"
            ? StubReply.Json(InitializeAnswer)
            : StubReply.Json("{\"ServerReturnCode\":0}"));
        PlayerData.MinorUpgrades[MinorUpgradeType.Range] = 3;
        PlayerData.MajorUpgrades[MajorUpgradeType.DroneRobot] = 2;
        PlayerData.NextWeaponIndex = 1;
        PlayerData.CurrentWeapons[0] = 4;

        new SceneObject("Upgrades").AddComponent<UpgradeController>();
        // Creating the controller alone must leave the values in place; without this check a wipe
        // at creation would pass unnoticed.
        Assert.Equal(3, PlayerData.MinorUpgrades[MinorUpgradeType.Range]);

        // The tracker address has to be set before the ZetHubController joins the scene, or its
        // first request would not reach the stub.
        Assert.True(ZetHub.UseTrackerUrl(stub.Url + "/tracker"));
        var controller = new ZetHubController();
        controller.WithSettings(7, "s3cret-key", null);
        new SceneObject("ZetHubController").AddComponent(controller);
        Assert.True(_net.StepUntil(() => ZetHub.IsInitialized, 600));

        Assert.Empty(PlayerData.MinorUpgrades);
        Assert.Empty(PlayerData.MajorUpgrades);
        Assert.Equal(0, PlayerData.NextWeaponIndex);
        Assert.Equal([0, 0], PlayerData.CurrentWeapons);
    }

    [Fact]
    public void AControllerCreatedAfterTheBackendIsReadyWipesAtOnce()
    {
        var stub = _net.StartStub(_ => StubReply.Json(InitializeAnswer));
        Assert.True(ZetHub.UseTrackerUrl(stub.Url + "/tracker"));
        var controller = new ZetHubController();
        controller.WithSettings(7, "s3cret-key", null);
        new SceneObject("ZetHubController").AddComponent(controller);
        Assert.True(_net.StepUntil(() => ZetHub.IsInitialized, 600));

        // Stored after initialization, so only the new controller's own start can clear it.
        PlayerData.MajorUpgrades[MajorUpgradeType.FogBomb] = 1;
        new SceneObject("Upgrades").AddComponent<UpgradeController>();
        Assert.Empty(PlayerData.MajorUpgrades);
    }
}
