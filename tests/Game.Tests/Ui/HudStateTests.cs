/*
 * Drives the in-game panel through a ScreensScene and checks what a player would read from it. A
 * test changes the source of a value (PlayerData, the stub level, ZetHub.Status or the preferences
 * file), lets the host step, and then reads the panel's elements. The panel is never told of a
 * change directly, so the steps between a change and its assertion are what let the HUD catch up.
 * The damaged-save test also owns a temporary folder, which has to outlive its scene.
 */
using Quillmoor.Engine;
using Quillmoor.Engine.Platform;
using Quillmoor.Engine.Storage;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Data;
using Quillmoor.Game.Ui;
using Quillmoor.Sdk.Hub;
using Quillmoor.Sdk.Utils;
using ZettaNavigation.Models;
using Status = Quillmoor.Sdk.Hub.ZetHub.InitializationStatus;

namespace Quillmoor.Game.Tests.Ui;

/// <summary>What the HUD tells of the game's state: coins, the floor counter, offline play and a reset save.</summary>
public sealed class HudStateTests
{
    [Fact]
    public void TheCoinCountFollowsTheCurrencyAmount()
    {
        using var scene = new ScreensScene();
        PlayerData.CurrencyAmount = 250;
        scene.Panels.Open(GameContentTypes.InGamePanel);
        scene.Host.Step();
        var amount = scene.Screens.InGamePanel.Coins!.CurrencyText!;
        Assert.True(amount.SceneObject.ActiveInHierarchy);
        Assert.Equal("250", amount.Value);

        PlayerData.CurrencyAmount = 20_100;
        // The new amount is read only after 1.1 seconds of steps, so the test leaves the counter
        // that long to arrive at it. 20,100 is past the point where the text goes over to the
        // short form: 20.1 thousands, hence 20.1K.
        scene.Host.StepSeconds(1.1f);
        Assert.Equal("20.1K", amount.Value);
        // The game-over panel's counter is another one, of the same build.
        Assert.NotSame(scene.Screens.Coins, scene.Screens.InGamePanel.Coins);
    }

    [Fact]
    public void TheFloorCounterShowsTheFloorInPlayOverTheCountAndIsFormattedOnlyWhenItChanges()
    {
        using var scene = new ScreensScene();
        var panel = scene.Screens.InGamePanel;
        scene.Level.FloorCount = 3;
        scene.Level.FloorNumberInPlay = 1;
        scene.Panels.Open(GameContentTypes.InGamePanel);
        Assert.True(panel.FloorCounter!.ActiveSelf);
        Assert.Equal("FLOOR 1/3", panel.FloorText!.Value);

        // Keeps the string instance itself. Assert.Same compares references, so a panel that built
        // an equal "FLOOR 1/3" again in one of the three frames would fail here, although the text
        // would look the same.
        var shown = panel.FloorText.Value;
        scene.Host.StepFrames(3);
        Assert.Same(shown, panel.FloorText.Value);

        scene.Level.FloorNumberInPlay = 2;
        scene.Host.Step();
        Assert.Equal("FLOOR 2/3", panel.FloorText.Value);

        // A level without floors has nothing to count, so the whole counter object is switched
        // off, where a text alone would read 0/0.
        scene.Level.FloorCount = 0;
        scene.Level.FloorNumberInPlay = 0;
        scene.Host.Step();
        Assert.False(panel.FloorCounter.ActiveSelf);
    }

    [Fact]
    public void TheOfflineBadgeFollowsTheBackendAndTheNetwork()
    {
        using var scene = new ScreensScene();
        scene.Panels.Open(GameContentTypes.InGamePanel);
        var badge = scene.Screens.InGamePanel.OfflineBadge!;
        var seen = new List<string>();
        void Look(string state)
        {
            // The step comes before the reading because the badge catches up with a changed status
            // during a frame. Collecting the readings in a list lets one failed comparison show
            // the whole sequence of states.
            scene.Host.Step();
            seen.Add(state + (badge.ActiveSelf ? ": offline" : ": online"));
        }

        // Taken before the test touches ZetHub.Status, so it covers the status a new scene starts
        // with. That one and a first attempt in progress both count as online; only a failure, or
        // retrying after one, shows the badge.
        Look("no backend");
        ZetHub.Status = Status.Initializing;
        Look("first attempt");
        ZetHub.Status = Status.Failed;
        Look("failed");
        ZetHub.Status = Status.RetryingToSolveConnectionProblems;
        Look("retrying");
        ZetHub.Status = Status.Initialized;
        Look("answered");
        // From here on the backend stays Initialized and only the reachability changes, so the
        // badge has to come from the network alone. The 1.1 seconds before each look give the
        // controller time to notice the change.
        InternetConnectionController.Initialize();
        scene.Host.Platform.Reachability = NetworkReachability.NotReachable;
        scene.Host.StepSeconds(1.1f);
        Look("network lost");
        scene.Host.Platform.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        scene.Host.StepSeconds(1.1f);
        Look("network back");

        Assert.Equal(
            ["no backend: online", "first attempt: online", "failed: offline", "retrying: offline", "answered: online",
             "network lost: offline", "network back: online"],
            seen);
    }

    /// <summary>
    /// The tap matters only for a damaged save, since the undamaged case returns before it is
    /// looked at; that is why there are three cases and not four.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ADamagedSaveSetAsideShowsItsNoticeOnceUntilTappedOrTimedOut(bool damaged, bool tapped)
    {
        var folder = Directory.CreateTempSubdirectory("hud-prefs-").FullName;
        try
        {
            // The garbage has to be on disk before the scene exists, because the preferences file
            // is opened at its first use and that is when the damage is found.
            if (damaged)
                File.WriteAllText(Path.Combine(folder, PreferencesStore.FileName), "this is not a database, it is garbage\n");
            using (var scene = new ScreensScene(dataDirectory: folder))
            {
                var notice = scene.Screens.InGamePanel.ResetNotice!;
                scene.Panels.Open(GameContentTypes.InGamePanel);
                Assert.Equal(damaged, Prefs.WasReset);
                Assert.Equal(damaged, notice.ActiveSelf);
                // Leaving here still disposes the scene and then runs the finally block, so the
                // folder goes in this case too.
                if (!damaged)
                    return;
                Assert.StartsWith("prefs-corrupt-", Path.GetFileName(Prefs.SetAsidePath));
                Assert.Contains(scene.Host.Errors, e => e.Contains("was corrupt", StringComparison.Ordinal));

                if (tapped)
                {
                    scene.Host.StepSeconds(1f);
                    notice.GetComponent<Button>()!.OnClick.Invoke();
                }
                else
                {
                    // Real time: a paused game still lets it go.
                    scene.Host.TimeScale = 0f;
                    // The two waits stand on either side of the limit: 0.2 seconds before it the
                    // notice is still up, and 0.3 seconds later, 0.1 past it, the notice is gone.
                    scene.Host.StepSeconds(InGamePanel.ResetNoticeTime - 0.2f);
                    Assert.True(notice.ActiveSelf);
                    scene.Host.StepSeconds(0.3f);
                }
                Assert.False(notice.ActiveSelf);

                // The next level's HUD does not tell it again.
                scene.Panels.Close();
                scene.Panels.Open(GameContentTypes.InGamePanel);
                Assert.False(notice.ActiveSelf);
            }
        }
        finally
        {
            // Pooled SQLite connections can keep the database file open after the scene is
            // disposed, and on Windows an open file would make the folder's deletion fail. The
            // pools are therefore emptied first.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
