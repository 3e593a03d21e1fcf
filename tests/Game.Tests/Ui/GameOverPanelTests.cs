/*
 * Plays the game-over panel through its whole course: entrance, claim or reject, coin flight,
 * credit and completion callback. Tests create a ScreensScene, open the panel with
 * GameOverPanelParams, usually through OpenGameOver, press its buttons and step the host until
 * coins land or delays pass. The panel object is reused between openings, so several tests close
 * and reopen it to check which state is reset and which belongs to the result shown.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Game.Data;
using Quillmoor.Game.Ui;
using Quillmoor.Sdk.Logging;
using ZettaNavigation;
using ZettaNavigation.Models;

namespace Quillmoor.Game.Tests.Ui;

public sealed class GameOverPanelTests
{
    /// <summary>
    /// Opens the panel and waits until the claim button accepts input, so callers can press it at
    /// once. The assertion makes a button that is not ready within 200 frames fail here and not
    /// later in the test.
    /// </summary>
    private static GameOverPanel OpenGameOver(ScreensScene scene, GameOverPanelParams p)
    {
        scene.Panels.Open(p);
        var panel = scene.Screens.GameOverPanel;
        Assert.True(scene.Host.StepUntil(() => panel.ClaimButton is { } b && b.IsInteractable(), maxFrames: 200));
        return panel;
    }

    [Fact]
    public void ThePlainVariantCreditsExactlyTheRewardWhenTheFirstCoinLandsAndCompletesASecondAfterTheLast()
    {
        using var scene = new ScreensScene();
        PlayerData.CurrencyAmount = 1000;
        int completed = 0;
        var panel = OpenGameOver(scene, new GameOverPanelParams(true, 150, () => completed++));
        var coins = panel.MovingCoin!.Coins;
        int credits = 0;
        // Subscribed before the press so that every change is counted; a single one proves that
        // the reward is paid in one sum and not coin by coin.
        PlayerData.Stats[StatKeys.CurrencyAmount].Changed += () => credits++;

        panel.ClaimButton!.Press();
        Assert.False(panel.ClaimButton.SceneObject.ActiveSelf);
        Assert.True(scene.Host.StepUntil(() => PlayerData.CurrencyAmount != 1000, maxFrames: 300));
        Assert.Equal(1150, PlayerData.CurrencyAmount);
        Assert.Equal(1, credits);
        // The loop stopped on the frame of the credit: the first coin is already gone while the
        // last is still on its way.
        Assert.False(coins[0].SceneObject.ActiveSelf);
        Assert.True(coins[^1].SceneObject.ActiveSelf);

        Assert.True(scene.Host.StepUntil(() => !coins[^1].SceneObject.ActiveSelf, maxFrames: 300));
        // The two steps bracket the one-second wait after the last coin: nothing at 0.9 s, done by
        // 1.1 s.
        scene.Host.StepSeconds(0.9f);
        Assert.Equal(0, completed);
        scene.Host.StepSeconds(0.2f);
        Assert.Equal(1, completed);
        scene.Host.StepSeconds(2f);
        Assert.Equal(1, completed);
        Assert.Equal(1150, PlayerData.CurrencyAmount);
        Assert.Equal(1, credits);
    }

    [Fact]
    public void ASecondClaimPaysItsOwnRewardCountsItsTextDownAndCompletesOnlyItsOwnParams()
    {
        using var scene = new ScreensScene();
        PlayerData.CurrencyAmount = 0;
        int firstDone = 0;
        int secondDone = 0;
        var panel = OpenGameOver(scene, new GameOverPanelParams(true, 150, () => firstDone++));
        panel.ClaimButton!.Press();
        // Long enough for the first claim to finish, since both callbacks are expected to have run
        // exactly once at the end.
        scene.Host.StepSeconds(4f);
        scene.Panels.Close();

        // The claim's amount, completion and count are kept on the panel and armed again for the next result.
        panel = OpenGameOver(scene, new GameOverPanelParams(false, 120, () => secondDone++));
        var earned = panel.UiGroupWithNoAd.EarnedAmountText!;
        Assert.Equal("+120", earned.Value);
        panel.ClaimButton!.Press();
        scene.Host.StepSeconds(0.5f);
        // Half a second in, the text is partway from +120 to +0, so both ends are excluded from
        // the range.
        Assert.InRange(int.Parse(earned.Value.TrimStart('+'), System.Globalization.CultureInfo.InvariantCulture), 1, 119);
        scene.Host.StepSeconds(4f);

        Assert.Equal("+0", earned.Value);
        // 150 from the first claim plus 120 from the second; a reward carried over would give
        // another sum.
        Assert.Equal(270, PlayerData.CurrencyAmount);
        Assert.Equal((1, 1), (firstDone, secondDone));
    }

    [Fact]
    public void TheCompletionWaitsOutAPause()
    {
        using var scene = new ScreensScene();
        int completed = 0;
        var panel = OpenGameOver(scene, new GameOverPanelParams(false, 120, () => completed++));
        panel.ClaimButton!.Press();
        var last = panel.MovingCoin!.Coins[^1];
        Assert.True(scene.Host.StepUntil(() => !last.SceneObject.ActiveSelf, maxFrames: 300));
        // Stopped after the last coin has landed, when the completion delay is what remains. Three
        // real seconds must not use it up, so the delay runs in game time.
        scene.Host.TimeScale = 0f;
        scene.Host.StepSeconds(3f);
        Assert.Equal(0, completed);
        scene.Host.TimeScale = 1f;
        scene.Host.StepSeconds(1.1f);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// The level number appears in the winning message but not in the losing one.
    /// </summary>
    [Theory]
    [InlineData(true, 7, "LEVEL 7\nCOMPLETED!")]
    [InlineData(false, 7, "TRY\nAGAIN")]
    public void TheEndMessageShowsTheResult(bool won, int level, string expected)
    {
        using var scene = new ScreensScene();
        PlayerData.PlayerLevel = level;
        var panel = OpenGameOver(scene, new GameOverPanelParams(won, 150));
        Assert.Equal(expected, panel.LevelCompleteMessage!.Value);
        Assert.Equal(won, panel.EmojiBackground!.SceneObject.ActiveSelf);
        Assert.Same(won ? panel.VictoryEmoji : panel.DefeatEmoji, panel.EmojiImage!.Sprite);
        Assert.Equal("+150", panel.UiGroupWithNoAd.EarnedAmountText!.Value);
        // The message grows from zero during the entrance, so full scale shows that the entrance
        // has ended.
        Assert.Equal(Vector3.One, panel.LevelCompleteMessage.Transform.LocalScale);
    }

    [Fact]
    public void AMissingRewardIsDrawnFromOneThousandToNineteenNinetyInTensAndAGivenOneIsKept()
    {
        using var scene = new ScreensScene();
        var panel = scene.Screens.GameOverPanel;
        var seen = new HashSet<int>();
        // Steps of ten from 1000 to 1990 allow 100 different rewards. Sixty draws with more than
        // 20 distinct results rule out a constant or a very narrow draw.
        for (int i = 0; i < 60; i++)
        {
            var p = new GameOverPanelParams(true, GameOverPanelParams.DrawReward);
            // Opening writes the drawn amount back into EarnedCoin of the same params object,
            // which is why p is inspected afterwards.
            panel.Open(p);
            Assert.InRange(p.EarnedCoin, 1000, 1990);
            Assert.Equal(0, p.EarnedCoin % 10);
            seen.Add(p.EarnedCoin);
            panel.Close();
        }
        Assert.True(seen.Count > 20);
        var given = new GameOverPanelParams(true, 150);
        panel.Open(given);
        Assert.Equal(150, given.EarnedCoin);
    }

    [Fact]
    public void OtherParamsAreRefusedWithADebugLineAndNothingShows()
    {
        using var scene = new ScreensScene();
        // The refusal is logged as a debug line, so debug mode has to be on for the last assertion
        // to find it.
        ZetLog.IsDebugModeOn = true;
        var panel = scene.Screens.GameOverPanel;
        // The content type matches the panel but the class is the base one, so the refusal depends
        // on the type of the params.
        panel.Open(new PanelParams(GameContentTypes.GameOverPanel));
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Contains(scene.Host.LogLines, l => l.Message.Contains("Panel params required for opening the GameOverPanel.", StringComparison.Ordinal));
    }

    [Fact]
    public void AReopeningDropsTheTopAreaAgainAndShowsTheClaimButton()
    {
        using var scene = new ScreensScene();
        var panel = OpenGameOver(scene, new GameOverPanelParams(true, 150));
        panel.ClaimButton!.Press();
        scene.Host.StepSeconds(4f);
        scene.Panels.Close();
        // Closing puts the top area back at its rest height and the message at scale zero, ready
        // for the next entrance to play from the start.
        Assert.Equal(new Vector2(0f, GameOverPanel.TopAreaRestY), panel.TopArea!.AnchoredPosition);
        Assert.Equal(Vector3.Zero, panel.LevelCompleteMessage!.Transform.LocalScale);

        OpenGameOver(scene, new GameOverPanelParams(false, 130));
        Assert.Equal(0f, panel.TopArea.AnchoredPosition.Y, 3);
        Assert.True(panel.ClaimButton.SceneObject.ActiveSelf);
        // This scene is created without adsAvailable, and the plain variant offers no reject
        // button.
        Assert.False(panel.RejectButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheGaugeShowsTheFieldToItsRightAndRejectPaysThePlainReward()
    {
        using var scene = new ScreensScene(adsAvailable: true);
        PlayerData.CurrencyAmount = 0;
        var panel = OpenGameOver(scene, new GameOverPanelParams(true, 100));
        var fields = panel.MultiplierFields;
        Assert.Equal(["x2", "x3", "x5", "x3", "x2"], fields.Select(f => f.FieldText.Value).ToArray());
        // A point midway between the first two fields belongs to the second one, x3. Past the
        // right end there is no further field, so the last one, x2, counts.
        float between = (fields[0].Field.ScreenPosition.X + fields[1].Field.ScreenPosition.X) / 2f;
        Assert.Equal(3, panel.CurrentMultiplier(between));
        Assert.Equal(2, panel.CurrentMultiplier(float.MaxValue));
        scene.Host.StepSeconds(0.3f);
        // The gauge keeps moving, so the exact field is not known; the result must be 100 times
        // one of the multipliers 2, 3 or 5.
        Assert.Contains(panel.ResultEarnedAmountValue, new[] { 200, 300, 500 });
        Assert.Equal(panel.ResultEarnedAmountValue.ToString(), panel.MultipliedAmountText!.Value);

        // The claim asks for a video, which is an empty hook: nothing is paid.
        panel.ClaimButton!.Press();
        scene.Host.StepSeconds(3f);
        Assert.Equal(0, PlayerData.CurrencyAmount);

        var reject = panel.RejectButton!;
        // The button has to be both interactable and fully grown before it is pressed.
        Assert.True(scene.Host.StepUntil(() => reject.IsInteractable() && reject.Transform.LocalScale == Vector3.One, maxFrames: 200));
        reject.Press();
        Assert.True(scene.Host.StepUntil(() => PlayerData.CurrencyAmount != 0, maxFrames: 300));
        // Rejecting pays the 100 without a multiplier.
        Assert.Equal(100, PlayerData.CurrencyAmount);
    }

    [Fact]
    public void ComingBackToTheSameResultReplaysTheEntranceButMovesTheLeaderboardOnce()
    {
        using var scene = new ScreensScene();
        var board = new CountingBoard();
        var panel = scene.Screens.GameOverPanel;
        panel.IsLeaderboardActive = true;
        panel.LeaderboardTableElement = board;
        var result = new GameOverPanelParams(true, 150);
        OpenGameOver(scene, result);
        Assert.Equal(1, board.Updates);

        // The main menu goes back with a copy of the params it found.
        scene.Panels.Close();
        // The copy is a different object, so the panel cannot recognise the result by reference;
        // it has to rely on something the copy carries over.
        OpenGameOver(scene, (GameOverPanelParams)result.CreateShallowCopy());
        Assert.Equal(1, board.Updates);
        Assert.Equal(0f, panel.TopArea!.AnchoredPosition.Y, 3);
        Assert.True(panel.ClaimButton!.SceneObject.ActiveSelf);

        // Claimed, then left and come back to: the claim stays spent.
        panel.ClaimButton.Press();
        // Copied after the press, so the copy includes what the claim recorded on the params.
        var claimed = (GameOverPanelParams)panel.CurrentParams!.CreateShallowCopy();
        scene.Panels.Close();
        // Opened directly because OpenGameOver would wait for a claim button that stays hidden
        // here.
        scene.Panels.Open(claimed);
        scene.Host.StepSeconds(1f);
        Assert.False(panel.ClaimButton.SceneObject.ActiveSelf);
        Assert.Equal(1, board.Updates);

        // A new result refreshes again.
        scene.Panels.Close();
        OpenGameOver(scene, new GameOverPanelParams(false, 120));
        Assert.Equal(2, board.Updates);
    }

    /// <summary>
    /// Stands in for the leaderboard and counts UpdateLeaderboard calls, so a test can tell a
    /// replayed entrance from a new result.
    /// </summary>
    private sealed class CountingBoard : ILeaderboardTableElement
    {
        private readonly Quillmoor.Engine.Ui.RectTransform _rect = new SceneObject("Board").AddComponent<Quillmoor.Engine.Ui.RectTransform>();

        public int Updates { get; private set; }

        public Quillmoor.Engine.Ui.RectTransform RectTransform => _rect;

        public void Initialize()
        {
        }

        public void UpdateLeaderboard() => Updates++;

        /// <summary>
        /// Reports completion at once, so a panel that waits for the animation is not held up.
        /// </summary>
        public void PlayUpdateAnimation(Action onUpdateAnimationComplete) => onUpdateAnimationComplete();

        public void Reset()
        {
        }
    }
}
