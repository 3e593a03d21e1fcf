/*
 * Covers the panel manager, the static Nav access to the managers and the handling of the back
 * button. Three panels are defined and the scene is started before each test. Unlike popups,
 * panels have no waiting line: opening over a shown panel is refused, and ChangePanel closes the
 * old one first and opens the new one after a physics step. The back button tests combine both
 * managers, as one press can close a popup and change the panel, and two quick presses on the main
 * menu quit the application.
 */
using Quillmoor.Engine;
using Quillmoor.Engine.Devices;
using Quillmoor.Engine.Diagnostics;
using ZettaNavigation;
using ZettaNavigation.Models;

namespace Quillmoor.Sdk.Tests.Navigation;

public sealed class PanelManagerTests : IDisposable
{
    private readonly NavScene _scene = new();
    private readonly TestPanel _menu;
    private readonly TestPanel _game;
    private readonly TestPanel _over;

    public PanelManagerTests()
    {
        _menu = _scene.AddPanel(CommonContentTypes.MainMenuPanel);
        _game = _scene.AddPanel(GameContentTypes.InGamePanel);
        _over = _scene.AddPanel(GameContentTypes.GameOverPanel);
        _scene.Started();
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void OpeningWhileAPanelIsShownIsRefused()
    {
        Assert.Same(_game, _scene.Panels.Open("InGamePanel"));
        Assert.Null(_scene.Panels.Open("GameOverPanel"));
        Assert.Contains("[PanelManager] : InGamePanel is ALREADY opened. Close it or use ChangePanel", _scene.Errors);
        Assert.Same(_game, _scene.Panels.ActivePanelView);
        Assert.False(_over.SceneObject.ActiveSelf);
    }

    [Fact]
    public void APanelIsShownByActivatingItsObjectAndHiddenByDeactivatingIt()
    {
        var panelParams = new PanelParams("InGamePanel") { TransitionImage = "fade" };
        _scene.Panels.Open(panelParams);
        Assert.True(_game.SceneObject.ActiveSelf);
        // The view hands out a copy of its params that carries the same values, so the caller does
        // not get the object that was passed in.
        var copy = _game.GetParameters();
        Assert.NotSame(panelParams, copy);
        Assert.Equal("fade", copy!.TransitionImage);

        _scene.Panels.Close();
        Assert.False(_game.SceneObject.ActiveSelf);
        // The closed panel is remembered as the previous one.
        Assert.Same(_game, _scene.Panels.PreviousPanelView);
    }

    [Fact]
    public void ChangingToTheShownPanelDoesNothing()
    {
        _scene.Panels.Open("InGamePanel");
        _scene.Journal.Clear();
        // The log is counted too: the request must be ignored silently, without even a warning.
        int lines = _scene.Host.LogLines.Count;
        _scene.Panels.ChangePanel("InGamePanel");
        _scene.Host.StepFrames(5);
        Assert.Empty(_scene.Journal);
        Assert.Equal(lines, _scene.Host.LogLines.Count);
    }

    [Fact]
    public void ChangingWithNoPanelShownOpensDuringTheCall()
    {
        // No old panel has to close, so there is no delay and the new one is active when the call
        // returns.
        _scene.Panels.ChangePanel("InGamePanel");
        Assert.Same(_game, _scene.Panels.ActivePanelView);
    }

    [Fact]
    public void ChangingClosesTheOldPanelNowAndOpensTheNewOneAPhysicsStepLater()
    {
        _scene.Panels.Open("InGamePanel");
        _scene.Journal.Clear();
        _scene.Panels.ChangePanel("GameOverPanel");
        // The close completes inside the call. It reports False because the view's Success was not
        // set.
        Assert.Equal(["panels Closing InGamePanel", "view InGamePanel Closed(False)", "panels Closed InGamePanel"], _scene.Journal);
        Assert.Null(_scene.Panels.ActiveView);

        // 0.015 s is short of the 0.02 s physics step; the next 0.005 s complete it and the new
        // panel opens.
        _scene.Host.Step(0.015f);
        Assert.Null(_scene.Panels.ActiveView);
        _scene.Host.Step(0.005f);
        Assert.Same(_over, _scene.Panels.ActivePanelView);
    }

    [Fact]
    public void OfTwoQuickChangesTheSecondWinsAndTheFirstDelayedOpeningIsRefused()
    {
        _scene.Panels.Open("MainMenuPanel");
        _scene.Panels.ChangePanel("InGamePanel");
        // The first change has already closed the menu and its own opening is still pending. No
        // panel is active at this moment, so this second change opens its panel at once.
        _scene.Panels.ChangePanel("GameOverPanel");
        Assert.Same(_over, _scene.Panels.ActivePanelView);

        _scene.Host.StepSeconds(0.1f);
        Assert.Same(_over, _scene.Panels.ActivePanelView);
        // The delayed opening of InGamePanel then finds GameOverPanel active and is refused like
        // any other opening.
        Assert.Contains("[PanelManager] : GameOverPanel is ALREADY opened. Close it or use ChangePanel", _scene.Errors);
        Assert.False(_game.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AskingForTheViewOfAnUndefinedPanelIsAProgrammingError()
    {
        Assert.Same(_menu, _scene.Panels.GetPanelView("MainMenuPanel"));
        var error = Assert.Throws<ArgumentException>(() => _scene.Panels.GetPanelView("Nope"));
        // ArgumentException can append the parameter name to its message, so only the start is
        // compared.
        Assert.StartsWith("Content type Nope is not defined as a panel!", error.Message);
    }

    [Fact]
    public void NavFindsTheManagersInTheSceneAndFindsNewOnesWhenTheyAreDestroyed()
    {
        Assert.Same(_scene.Panels, Nav.Panel);
        Assert.Same(_scene.Popups, Nav.Popup);
        Assert.Same(_scene.Overlays, Nav.Overlay);

        _scene.Panels.SceneObject.Destroy();
        var replacement = new SceneObject("Panels2").AddComponent<PanelManager>();
        // The step lets the destruction take effect before Nav is asked again; Nav must not hold
        // on to the destroyed manager.
        _scene.Host.Step();
        Assert.Same(replacement, Nav.Panel);
    }

    [Fact]
    public void TheBackButtonClosesAPopupWithACloseButtonAndGoesToTheMainMenuInTheSamePress()
    {
        _scene.AddPopup("P");
        _scene.Panels.Open("InGamePanel");
        _scene.Popups.Open("P");
        _scene.Host.StepSeconds(0.4f);

        // A single press does two things: it closes the popup and, as InGamePanel is not the main
        // menu, changes to the menu.
        Nav.HandleEscapeButton();
        // Long enough for the popup's 0.2 s closing animation and the panel's delayed opening.
        _scene.Host.StepSeconds(0.3f);
        Assert.Null(_scene.Popups.ActiveView);
        Assert.Same(_menu, _scene.Panels.ActivePanelView);
        Assert.False(Application.IsQuitting);
    }

    [Fact]
    public void APopupWithoutACloseButtonStaysOpenOnTheBackButton()
    {
        // The generic overload adds no close button, and that is what makes the back button leave
        // this popup alone.
        _scene.AddPopup<TestPopup>("P");
        _scene.Panels.Open("MainMenuPanel");
        _scene.Popups.Open("P");
        _scene.Host.StepSeconds(0.4f);
        Nav.HandleEscapeButton();
        _scene.Host.StepSeconds(0.3f);
        Assert.NotNull(_scene.Popups.ActiveView);
    }

    /// <summary>
    /// The pauses lie 0.02 s either side of the one-second limit, so that rounding in the summed
    /// steps cannot decide the result.
    /// </summary>
    [Theory]
    [InlineData(0.98f, true)]
    [InlineData(1.02f, false)]
    public void TwoBackPressesOnTheMainMenuQuitWhenLessThanASecondApart(float pause, bool quits)
    {
        _scene.Panels.Open("MainMenuPanel");
        Nav.HandleEscapeButton();
        Assert.False(Application.IsQuitting);
        _scene.Host.StepSeconds(pause);
        Nav.HandleEscapeButton();
        Assert.Equal(quits, Application.IsQuitting);
    }

    [Fact]
    public void APressAfterALongPauseOnlyReArmsTheTimer()
    {
        _scene.Panels.Open("MainMenuPanel");
        Nav.HandleEscapeButton();
        // The second press comes 1.5 s after the first, too late to quit, but it counts as a new
        // first press. The third follows it by 0.5 s and quits, although it is 2 s after the
        // first.
        _scene.Host.StepSeconds(1.5f);
        Nav.HandleEscapeButton();
        Assert.False(Application.IsQuitting);
        _scene.Host.StepSeconds(0.5f);
        Nav.HandleEscapeButton();
        Assert.True(Application.IsQuitting);
    }

    [Fact]
    public void TheEscapeKeyIsTheBackButton()
    {
        var keys = new EscapeKey();
        // Feeds key states to the engine through a test backend, so that the press takes the route
        // of real input instead of calling Nav directly.
        _scene.Host.Host.AddModule(new InputModule(keys));
        _scene.Panels.Open("InGamePanel");
        // The key is held for one frame and then released, which makes one press.
        keys.Down = true;
        _scene.Host.Step();
        keys.Down = false;
        _scene.Host.StepSeconds(0.1f);
        Assert.Same(_menu, _scene.Panels.ActivePanelView);
    }

    private sealed class EscapeKey : IInputBackend
    {
        public bool Down { get; set; }

        /// <summary>
        /// Copies the flag into the engine's input state whenever the module polls.
        /// </summary>
        public void Poll(InputState state) => state.SetKey(KeyCode.Escape, Down);
    }

    [Fact]
    public void TheBackButtonWithNoPanelDoesNothing()
    {
        Nav.HandleEscapeButton();
        _scene.Host.StepFrames(3);
        Assert.Null(_scene.Panels.ActiveView);
        // Looks at the whole log, the engine's own lines included, not just those of the SDK.
        Assert.DoesNotContain(_scene.Host.LogLines, l => l.Severity == LogSeverity.Error);
    }
}
