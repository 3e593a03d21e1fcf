/*
 * Drives the real main scene with scripted keys and direct button calls to check the menu, the
 * pause, the game-over screens and the settings. The constructor installs the input, loads the
 * scene and steps until the first level is in play, so each test begins there. From then on
 * PressEscape sends the key, Show waits for the panel it should lead to, and the test compares the
 * time scale, the stored player data or the popup with what must survive the trip.
 */
using Game.ZettaTemplates.UI.Common;
using Quillmoor.App;
using Quillmoor.Engine;
using Quillmoor.Engine.Devices;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Testing;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Data;
using Quillmoor.Game.Flow;
using Quillmoor.Game.Ui;
using ZettaNavigation;
using ZettaNavigation.Models;

namespace Quillmoor.Quillmoor.Tests;

/// <summary>The back key through the real game scene: every screen it leads to has a way back.</summary>
public sealed class MainMenuTests : IDisposable
{
    private readonly TestHost _host = new(seed: 5);
    private readonly ScriptedInput _input = new();

    public MainMenuTests()
    {
        UiSystem.Install(_host.Host, _input);
        _host.Host.LoadScene(MainScene.Create("http://127.0.0.1:9/tracker"));
        // Waits for at most 3,000 frames, so a level that never loads fails here and not in a
        // test's own checks.
        Assert.True(SettledSteps.StepUntil(_host, () => ActiveType == GameContentTypes.InGamePanel, 3_000), "the first level never came into play");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Null while there is no panel manager or no active view, which matches no content type, so
    /// the waits simply go on.
    /// </summary>
    private static string? ActiveType => Nav.Panel?.ActiveView?.ContentType;

    private static MainMenuPanel Menu => (MainMenuPanel)Nav.Panel!.GetPanelView(CommonContentTypes.MainMenuPanel)!;

    /// <summary>
    /// The key is down for one frame and up for the next. Without the second step, a following call
    /// could press the key again before any frame had seen it released.
    /// </summary>
    private void PressEscape()
    {
        _input.KeyDown(KeyCode.Escape);
        _host.Step();
        _input.KeyUp(KeyCode.Escape);
        _host.Step();
    }

    /// <summary>
    /// Gives a transition up to 120 frames. On failure the message also names the screen that was
    /// showing instead.
    /// </summary>
    private void Show(string contentType) =>
        Assert.True(_host.StepUntil(() => ActiveType == contentType, 120), $"{contentType} did not show (showing {ActiveType})");

    [Fact]
    public void EscapeInALevelOpensTheMenuWithTheWorldStillAndResumeGoesBackToPlay()
    {
        PressEscape();
        Show(CommonContentTypes.MainMenuPanel);
        Assert.Equal(0f, Time.TimeScale);
        // The panel is switched off behind the menu, so a search of active objects alone would not
        // find it.
        Assert.False(Scene.FindFirst<InGamePanel>(includeInactive: true)!.SceneObject.ActiveSelf);

        Menu.ResumeButton!.OnClick.Invoke();
        Show(GameContentTypes.InGamePanel);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void APauseThePlayerLeftIsStillOnAfterResumeAndItsCardStaysAboveTheHint()
    {
        var pause = Scene.FindFirst<PauseButtonElement>()!;
        pause.OnClick();
        var card = pause.PlayIcon!;
        Assert.True(card.ActiveInHierarchy);
        // The order is read from the canvas the card sits under. A higher sorting order is drawn
        // later, and so on top.
        var cardCanvas = card.GetComponentInParent<Canvas>()!;
        Assert.True(cardCanvas.SortingOrder > GameScreens.TutorialOrder, "the hint would be drawn over the pause card");

        PressEscape();
        Show(CommonContentTypes.MainMenuPanel);
        // Checked through the hierarchy, since the card can be hidden by a parent without being
        // switched off itself.
        Assert.False(card.ActiveInHierarchy);

        Menu.Resume();
        Show(GameContentTypes.InGamePanel);
        // Resume leaves the menu but must not end the player's own pause, so time stays stopped
        // until the play button on the card is used.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(card.ActiveInHierarchy);
        card.GetComponentInChildren<PlayButtonElement>()!.OnClick();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void KeysSteerNothingAndEndNoHintWhileTheGameIsPaused()
    {
        Scene.FindFirst<PauseButtonElement>()!.OnClick();
        var tutorials = Scene.FindFirst<TutorialController>()!;
        // A hint must be showing before the key goes down, or finding one afterwards would prove
        // nothing.
        Assert.NotNull(tutorials.ActiveTutorial);
        _input.KeyDown(KeyCode.D);
        _host.StepFrames(10);
        _input.KeyUp(KeyCode.D);
        Assert.NotNull(tutorials.ActiveTutorial);
        Assert.Equal(0f, Scene.FindFirst<FloatingJoystick>()!.Horizontal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EscapeOnTheGameOverScreenComesBackWithTheClaimStillToCome(bool won)
    {
        // Read before the level is completed, because a win moves the stored level on.
        int level = PlayerData.PlayerLevel;
        // Ends the level by raising its event, so neither result has to be played out.
        LevelBehaviour.RaiseCompleted(won);
        Show(GameContentTypes.GameOverPanel);
        var gameOver = (GameOverPanel)Nav.Panel!.ActivePanelView!;
        var result = gameOver.CurrentParams!;
        int reward = gameOver.ResultEarnedAmountValue;

        PressEscape();
        Show(CommonContentTypes.MainMenuPanel);
        Menu.Resume();
        Show(GameContentTypes.GameOverPanel);
        Assert.Equal(reward, gameOver.ResultEarnedAmountValue);
        // The reward must be the same but the parameters a new object, which shows that the screen
        // was opened afresh on the way back and was not merely uncovered.
        Assert.NotSame(result, gameOver.CurrentParams);

        // The claim is still there and pays once; the next level loads.
        int coins = PlayerData.CurrencyAmount;
        var claim = gameOver.ClaimButton!;
        // The button must be both visible and interactable before the claim is invoked, which may
        // take a while after the screen shows.
        Assert.True(_host.StepUntil(() => claim.SceneObject.ActiveInHierarchy && claim.Interactable, 300), "no claim to press");
        claim.OnClick.Invoke();
        Assert.True(_host.StepUntil(() => ActiveType == GameContentTypes.InGamePanel, 1_200), "the next level never loaded");
        // Adding the reward exactly once catches a claim paid twice, as might happen when the
        // screen has been opened two times.
        Assert.Equal(coins + reward, PlayerData.CurrencyAmount);
        // A win at level 4 leads to level 5, while a loss at level 4 plays level 4 again.
        Assert.Equal(won ? level + 1 : level, PlayerData.PlayerLevel);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void OnTheMenuAPopupClosesFirstAndTwoPressesWithinASecondQuit()
    {
        PressEscape();
        Show(CommonContentTypes.MainMenuPanel);
        Menu.OpenSettings();
        _host.StepSeconds(0.5f);
        Assert.NotNull(Nav.Popup!.ActivePopupView);

        // Closes the settings; the same press arms the quit.
        PressEscape();
        // Longer than the one-second window, so the quit armed by the last press has lapsed and
        // the next press counts as a first one.
        _host.StepSeconds(1.2f);
        Assert.Null(Nav.Popup.ActivePopupView);
        Assert.False(_host.Host.QuitRequested);

        PressEscape();
        Assert.False(_host.Host.QuitRequested);
        // Only 0.3 s passes between these two presses, so the second falls inside the window and
        // quits.
        _host.StepSeconds(0.3f);
        PressEscape();
        Assert.True(_host.Host.QuitRequested);
    }

    [Fact]
    public void TheSettingsStepTheStoredMusicVolumeAndSetFullscreen()
    {
        PressEscape();
        Show(CommonContentTypes.MainMenuPanel);
        Menu.OpenSettings();
        _host.StepSeconds(0.5f);
        var settings = (SettingsPopup)Nav.Popup!.ActivePopupView!;
        // One step is a tenth, so twelve steps down go past zero even from full volume. Without a
        // floor the value would end at -0.2, and the three steps up below would give 0.1 and not
        // 0.3.
        for (int i = 0; i < 12; i++)
            settings.StepMusicVolume(-1);
        Assert.Equal(0f, SettingsPopup.MusicVolume);
        Assert.Equal("0%", settings.MusicVolumeText!.Value);
        settings.StepMusicVolume(3);
        // The default of -1 makes a volume that was never stored fail the check.
        Assert.Equal(0.3f, Prefs.GetFloat(SettingsPopup.MusicVolumeKey, -1f), 3);

        settings.FullscreenButton!.SwitchState();
        Assert.True(Display.Fullscreen);
        // The world stands still behind the menu; the switch still slides to show its new state.
        Assert.Equal(0f, Time.TimeScale);
        // Time scale is zero here, so the fill can only reach 1 if the slide runs on unscaled
        // time.
        _host.StepSeconds(0.7f);
        Assert.Equal(1f, settings.FullscreenButton.ActiveImage!.FillAmount, 3);
    }
}
