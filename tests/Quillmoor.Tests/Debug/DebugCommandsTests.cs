/*
 * Debug commands are run inside a live game and judged by their effect on the game's state and on
 * the stored preferences. PlayFirstLevel starts the main scene on a given data folder, waits for
 * the first level, hands the host to the test's callback and then shuts it down. StoredKeys reads
 * the preference database directly, without the game. Each test's folders lie under one temporary
 * folder that Dispose deletes.
 */
using Microsoft.Data.Sqlite;
using Quillmoor.App;
using Quillmoor.App.Debug;
using Quillmoor.Engine;
using Quillmoor.Engine.Platform;
using Quillmoor.Engine.Testing;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Data;
using Quillmoor.Game.Flow;
using Quillmoor.Game.Upgrades;
using ZettaNavigation;
using ZettaNavigation.Models;

namespace Quillmoor.Quillmoor.Tests.Debug;

public sealed class DebugCommandsTests : IDisposable
{
    private const string OfflineHub = "http://127.0.0.1:9/tracker";
    private readonly string _folder = Directory.CreateTempSubdirectory("debug-commands-").FullName;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void ClearingStoredDataRestartsAsAFreshDevice()
    {
        var fresh = Path.Combine(_folder, "fresh");
        var used = Path.Combine(_folder, "used");
        // Gives the baseline: the keys that an ordinary first run leaves behind.
        PlayFirstLevel(fresh, host => { });

        PlayFirstLevel(used, host =>
        {
            // A changed level gives the session something of its own that must not survive the
            // clearing.
            PlayerData.PlayerLevel = 4;
            DebugCommands.ClearPreferencesAndRestart();
            Assert.Empty(StoredKeys(used));
            // The frame ends without the quit handlers: nothing of this session is written back.
            host.StepFrames(5);
            Assert.True(host.Host.RestartRequested);
            Assert.True(host.Host.QuitRequested);
        });
        // Checked again once the host is disposed, since shutting down is another chance for
        // values to be written back.
        Assert.Empty(StoredKeys(used));

        // The next run on the cleared folder stores what a first run on a new device stores.
        PlayFirstLevel(used, host => { });
        // Only the key names are compared, not their values.
        Assert.Equal(StoredKeys(fresh), StoredKeys(used));
    }

    [Fact]
    public void GrantAndLevelCommandsGoThroughTheGamesOwnRules()
    {
        PlayFirstLevel(Path.Combine(_folder, "play"), host =>
        {
            var upgrades = UpgradeController.Instance!;
            // The level is read first so that the test depends on the step of one and not on where
            // the upgrade starts.
            int before = upgrades.GetUpgradeLevel(MainUpgradeType.Minor, MinorUpgradeType.MovementSpeed);
            DebugCommands.GrantUpgrade(MainUpgradeType.Minor, MinorUpgradeType.MovementSpeed);
            Assert.Equal(before + 1, upgrades.GetUpgradeLevel(MainUpgradeType.Minor, MinorUpgradeType.MovementSpeed));

            DebugCommands.SetPlayerLevel(2);
            DebugCommands.PlayLevel();
            // The jump takes frames to finish, so the test waits for both the level and its panel
            // before touching the player there.
            Assert.True(SettledSteps.StepUntil(host, () => InGameController.Instance!.CurrentLevel?.Name == "Level_Rooftop"
                && Nav.Panel?.ActiveView?.ContentType == GameContentTypes.InGamePanel, 3_000), "the jump never reached level 2");

            DebugCommands.SetGodMode(true);
            var gunman = InGameController.Instance!.CurrentLevel!.PlayerBehaviour!;
            // The health is read after god mode is on; the hit must then leave it unchanged.
            int hp = gunman.CurrentHp;
            gunman.ApplyDamage(50, gunman.Transform.Position);
            Assert.Equal(hp, gunman.CurrentHp);

            DebugCommands.SetOffline(true);
            Assert.Equal(NetworkReachability.NotReachable, Application.InternetReachability);
            Assert.Empty(host.Errors);
        });
    }

    private static void PlayFirstLevel(string folder, Action<TestHost> then)
    {
        using var host = new TestHost(seed: 5, dataDirectory: folder);
        host.Host.LoadScene(MainScene.Create(OfflineHub));
        Assert.True(SettledSteps.StepUntil(host, () => Nav.Panel?.ActiveView?.ContentType == GameContentTypes.InGamePanel, 3_000),
            "the first level never came into play");
        then(host);
        // A callback that has already asked for a restart must not get an ordinary quit on top, as
        // that would hide whether the restart alone keeps the data cleared.
        if (!host.Host.QuitRequested)
            host.Quit();
        host.Step();
    }

    private static List<string> StoredKeys(string folder)
    {
        var keys = new List<string>();
        // Read-only mode makes a missing database an error instead of creating an empty one, which
        // would pass for cleared data.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, "prefs.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // The sorting lets two folders' lists be compared as sequences.
        command.CommandText = "SELECT key FROM prefs ORDER BY key";
        using var reader = command.ExecuteReader();
        while (reader.Read())
            keys.Add(reader.GetString(0));
        return keys;
    }
}
