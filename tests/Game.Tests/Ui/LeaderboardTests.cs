/*
 * Runs the leaderboard table through whole games on a ScreensScene. Table prepares the element
 * with three small leagues, Given writes the stored league and place, and UpdateLeaderboard
 * followed by PlayUpdateAnimation plays one game's climb until its callback. The climb is drawn
 * from the league's range, so tests check bounds, or use the last league, where the range is a
 * single number. League and place live in the static PlayerData, which is where the table's
 * results are read back.
 */
using Quillmoor.Engine.Testing;
using Quillmoor.Game.Data;
using Quillmoor.Game.Tests.Data;
using Quillmoor.Game.Ui;

namespace Quillmoor.Game.Tests.Ui;

/// <summary>The league table as the game builds it: how far a game climbs, promotion, the scroll, and what is stored.</summary>
public sealed class LeaderboardTests
{
    /// <summary>
    /// FIRST has room for several games in a row: three climbs of at most 14 from place 50 still
    /// end at 8 or better numbered places below first. SECOND is for running into first place. LAST
    /// has equal limits, so a climb there is exactly 7 places and the scroll can be checked to the
    /// row.
    /// </summary>
    private static readonly LeagueData[] _leagues =
    [
        new() { LeagueName = "FIRST", PlayerCount = 50, MINProgressAmount = 8, MAXProgressAmount = 14 },
        new() { LeagueName = "SECOND", PlayerCount = 80, MINProgressAmount = 3, MAXProgressAmount = 5 },
        new() { LeagueName = "LAST", PlayerCount = 30, MINProgressAmount = 7, MAXProgressAmount = 7 },
    ];

    /// <summary>
    /// Hands back an active, initialised table that uses the test's leagues. These are set before
    /// Initialize, and a stored league and place, where a test needs them, are written afterwards
    /// with Given but before UpdateLeaderboard.
    /// </summary>
    private static LeaderboardTableElement Table(ScreensScene scene)
    {
        var table = scene.Screens.Leaderboard;
        table.LeagueData = _leagues;
        // On its own, without the game-over panel around it.
        table.Transform.SetParent(scene.Panels.Transform, worldPositionStays: false);
        table.SceneObject.SetActive(true);
        table.Initialize();
        return table;
    }

    private static void Given(int league, int position)
    {
        PlayerData.LeaderboardLeagueIndex = league;
        PlayerData.LeaderboardPosition = position;
    }

    /// <summary>
    /// Plays one game's climb to its end. The result is false if the callback has not come within
    /// 400 frames, so callers assert it; a stuck animation then fails the test and does not hang
    /// it.
    /// </summary>
    private static bool Play(ScreensScene scene, LeaderboardTableElement table)
    {
        bool done = false;
        table.UpdateLeaderboard();
        table.PlayUpdateAnimation(() => done = true);
        return scene.Host.StepUntil(() => done, maxFrames: 400);
    }

    /// <summary>
    /// Places count down, so a climb subtracts. From 20 in the first league, 8 to 14 places give 6
    /// to 12. From 4 in the second, 3 to 5 would give 1 to -1 and stop at 1. A game begun at first
    /// place enters the next league at its bottom: 80 - 5 = 75 to 80 - 3 = 77. League -1 ignores
    /// the stored place and starts at 50 in the first league.
    /// </summary>
    [Theory]
    // league, place before → league shown, lowest and highest place after
    [InlineData(-1, 1, 0, 36, 42)]
    [InlineData(0, 50, 0, 36, 42)]
    [InlineData(0, 20, 0, 6, 12)]
    [InlineData(1, 4, 1, 1, 1)]
    [InlineData(1, 2, 1, 1, 1)]
    [InlineData(0, 1, 1, 75, 77)]
    [InlineData(1, 1, 2, 23, 23)]
    public void AGameClimbsByTheLeaguesRangeAndNeverPastFirstPlace(int league, int before, int shown, int lowest, int highest)
    {
        using var scene = new ScreensScene();
        var table = Table(scene);
        Given(league, before);

        Assert.True(Play(scene, table));

        Assert.Equal(shown, PlayerData.LeaderboardLeagueIndex);
        Assert.InRange(PlayerData.LeaderboardPosition, lowest, highest);
        Assert.Equal(_leagues[shown].LeagueName + " LEAGUE", table.LeagueIndicatorText!.Value);
        // Together the three checks allow exactly one Current indicator, with Passed before it and
        // Locked after it.
        Assert.Equal(shown, table.LeagueIndicatorElements.FindIndex(e => e.State == LeagueIndicatorState.Current));
        Assert.All(table.LeagueIndicatorElements.Take(shown), e => Assert.Equal(LeagueIndicatorState.Passed, e.State));
        Assert.All(table.LeagueIndicatorElements.Skip(shown + 1), e => Assert.Equal(LeagueIndicatorState.Locked, e.State));
        var player = table.CompetitorsFrame!.PlayerElement!;
        Assert.Equal(LeaderboardDatabase.PlayerName, player.PlayerNameText!.Value);
        Assert.Equal("#" + PlayerData.LeaderboardPosition, player.PlayerPositionText!.Value);
    }

    [Fact]
    public void AtFirstPlaceOfTheLastLeagueNothingMovesAndCompletionComesAtOnce()
    {
        using var scene = new ScreensScene();
        var table = Table(scene);
        Given(2, 1);
        bool done = false;
        table.UpdateLeaderboard();
        table.PlayUpdateAnimation(() => done = true);
        // No frame is stepped before this, so the callback must be called from within
        // PlayUpdateAnimation. A caller waiting on it would otherwise be stuck at the top of the
        // last league.
        Assert.True(done);
        Assert.Equal((2, 1), (PlayerData.LeaderboardLeagueIndex, PlayerData.LeaderboardPosition));
    }

    [Fact]
    public void TheOtherRowsScrollPastThePlayerAndRowsWrappingToTheTopShowPlacesAbove()
    {
        using var scene = new ScreensScene();
        var table = Table(scene);
        Given(2, 30);
        table.UpdateLeaderboard();
        var frame = table.CompetitorsFrame!;
        var rows = frame.CompetitorElements;
        // The player takes the middle of the five rows, index 2, with two places on either side.
        // At place 30 of 30 the rows below simply count on to 31 and 32.
        Assert.Equal(2, frame.PlayerArrayPosition);
        Assert.Equal([28, 29, 30, 31, 32], rows.Select(r => r.Position));
        int wraps = 0;
        foreach (var row in rows)
            row.SentToTop += _ => wraps++;

        bool done = false;
        table.PlayUpdateAnimation(() => done = true);
        // First the time the player's row takes to grow, then half of the scroll, which lands in
        // the middle of the climb from 30 to 23. The shown place must then lie strictly between
        // the two.
        scene.Host.StepSeconds(LeaderboardCompetitorsFrame.CompetitorElementScaleTime + frame.ReorderingTime * 0.5f);
        // Mid-scroll: the player's row stands out above the list while the others slide and its place counts down.
        Assert.All(rows.Where(r => !r.IsPlayer), r => Assert.True(r.IsMoving));
        Assert.InRange(frame.PlayerElement!.ShownPosition, 24, 29);
        Assert.Equal(LeaderboardCompetitorsFrame.CompetitorElementScaleAmount, frame.PlayerElement.Transform.LocalScale.X, 3);
        Assert.NotSame(frame.PlayerElement.MaskedParent, frame.PlayerElement.Transform.Parent);

        Assert.True(scene.Host.StepUntil(() => done, maxFrames: 400));
        Assert.Equal("#23", frame.PlayerElement.PlayerPositionText!.Value);
        // While it stands out the row hangs under another parent than its masked one; at the end
        // it has to be back, or it would no longer be clipped with the list.
        Assert.Same(frame.PlayerElement.MaskedParent, frame.PlayerElement.Transform.Parent);
        // Seven places are seven rows' heights: every other row passed the bottom at least once.
        Assert.True(wraps >= rows.Count - 1);
        Assert.All(rows, r => Assert.False(r.IsMoving));
    }

    [Fact]
    public void EachGameReportsItsClimbOnceAndAResetMidScrollReportsNothingAndShowsWhereItEnded()
    {
        using var scene = new ScreensScene();
        var table = Table(scene);
        int reported = 0;
        table.ProgressUpdateCompleted += () => reported++;
        Given(0, 50);

        Assert.True(Play(scene, table));
        Assert.Equal(1, reported);
        table.Reset();

        // Cut short: the table stays subscribed for the next game but does not report this one.
        table.UpdateLeaderboard();
        table.PlayUpdateAnimation(() => { });
        // Stops the second game after the growing of the player's row, before its climb can
        // complete. The three seconds after the reset would bring out a completion that was still
        // pending.
        scene.Host.StepSeconds(LeaderboardCompetitorsFrame.CompetitorElementScaleTime);
        table.Reset();
        scene.Host.StepSeconds(3f);
        Assert.Equal(1, reported);
        // Back in their slots, the rows read consecutive places ending the climb, the player's among them.
        var slots = table.CompetitorsFrame!.CompetitorElements;
        int first = slots[0].ShownPosition;
        Assert.Equal(Enumerable.Range(first, slots.Count).Select(n => "#" + n), slots.Select(r => r.PlayerPositionText!.Value));
        Assert.Equal(PlayerData.LeaderboardPosition, table.CompetitorsFrame.PlayerElement!.ShownPosition);

        Assert.True(Play(scene, table));
        Assert.Equal(2, reported);
        // At rest the rows read consecutive places around the player's, from the rows' one table of texts.
        var rows = table.CompetitorsFrame!.CompetitorElements.OrderByDescending(r => r.Rect!.AnchoredPosition.Y).ToList();
        int top = rows[0].ShownPosition;
        Assert.Equal(Enumerable.Range(top, rows.Count).Select(n => "#" + n), rows.Select(r => r.PlayerPositionText!.Value));
        Assert.Contains(rows, r => r.IsPlayer && r.ShownPosition == PlayerData.LeaderboardPosition);
    }

    [Fact]
    public void ARowThatWrapsToTheTopShowsAPlaceFiveLower()
    {
        using var scene = new ScreensScene();
        var table = Table(scene);
        Given(0, 50);
        table.UpdateLeaderboard();
        var bottom = table.CompetitorsFrame!.CompetitorElements[^1];
        // A place set by hand, so that the expected text does not depend on the league: with five
        // rows, going from bottom to top means five places better, 40 to 35.
        bottom.Position = 40;
        bottom.StartMoving(LeaderboardCompetitorsFrame.OneUnitMovementAmount, 0.5f, -LeaderboardCompetitorsFrame.BottomToTopTransferringGap,
            LeaderboardCompetitorsFrame.BottomToTopTransferringGap);
        scene.Host.StepSeconds(0.6f);
        Assert.Equal(35, bottom.Position);
        Assert.Equal("#35", bottom.PlayerPositionText!.Value);
        // From the bottom row's place one row down, it comes back as the top row.
        Assert.Equal(2f * LeaderboardCompetitorsFrame.OneUnitMovementAmount, bottom.Rect!.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void TheLeagueAndPlaceAreKeptAcrossRuns()
    {
        using var device = new Device();
        int place;
        using (var scene = new ScreensScene(dataDirectory: device.Folder))
        {
            PlayerStats.Initialize(PlayerData.Stats);
            var table = Table(scene);
            Assert.True(Play(scene, table));
            Assert.True(Play(scene, table));
            place = PlayerData.LeaderboardPosition;
            // Has to come before the scene is disposed, since the second run finds only what was
            // written to the device's folder.
            PlayerStats.SaveDirtyStats();
        }
        using (var second = device.Start())
        {
            PlayerStats.Initialize(PlayerData.Stats);
            Assert.Equal(0, PlayerData.LeaderboardLeagueIndex);
            Assert.Equal(place, PlayerData.LeaderboardPosition);
            // Two climbs of 8 to 14 places add up to 16 to 28, counted from place 50, where a new
            // player starts.
            Assert.InRange(place, 50 - 28, 50 - 16);
        }
    }
}
