/*
 * Follows the game screens demo along its timed tour, from loading through the HUD, the tutorial
 * and the cleared floor to the won and lost screens. The test presses nothing: it steps the host
 * to just after each moment the driver publishes and checks what is showing.
 */
using Quillmoor.App.Demos;
using Quillmoor.Engine;
using Quillmoor.Engine.Testing;
using Quillmoor.Game.Data;
using Quillmoor.Game.Ui;
using ZettaNavigation;
using ZettaNavigation.Models;

namespace Quillmoor.Quillmoor.Tests.Demos;

public sealed class GameScreensDemoTests : IDisposable
{
    private readonly TestHost _host = new();

    public GameScreensDemoTests() => _host.Host.LoadScene(GameScreensDemoScene.Definition);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheTourWalksFromLoadingThroughTheHudToBothGameOverScreensWithoutErrors()
    {
        _host.StepSeconds(0.5f);
        Assert.True(Nav.Panel!.CompareActiveContentType(GameContentTypes.LoadingPanel));

        // StepSeconds takes a duration, so the time already run is subtracted. From 0.5 s this
        // lands half a second after InGameAt, and the later steps work the same way.
        _host.StepSeconds(GameScreensDemoDriver.InGameAt + 0.5f - 0.5f);
        Assert.True(Nav.Panel.CompareActiveContentType(GameContentTypes.InGamePanel));
        var driver = Scene.FindFirst<GameScreensDemoDriver>()!;
        Assert.True(driver.Screens.Tutorials.TutorialDictionary[Game.Flow.TutorialType.Drag].SceneObject.ActiveSelf);

        _host.StepSeconds(GameScreensDemoDriver.FloorClearedAt + 0.5f - (GameScreensDemoDriver.InGameAt + 0.5f));
        Assert.True(driver.TutorialCompleted);
        Assert.True(driver.Screens.InGamePanel.FloorClearedText!.SceneObject.ActiveSelf);

        _host.StepSeconds(GameScreensDemoDriver.WonAt + 1f - (GameScreensDemoDriver.FloorClearedAt + 0.5f));
        Assert.True(Nav.Panel.CompareActiveContentType(GameContentTypes.GameOverPanel));
        Assert.Equal("LEVEL 3\nCOMPLETED!", driver.Screens.GameOverPanel.LevelCompleteMessage!.Value);

        _host.StepSeconds(GameScreensDemoDriver.LostAt + 1f - (GameScreensDemoDriver.WonAt + 1f));
        // The won screen has been and gone by now, and the stored currency must read 1390 in all.
        Assert.Equal(1240 + 150, PlayerData.CurrencyAmount);
        Assert.Equal("TRY\nAGAIN", driver.Screens.GameOverPanel.LevelCompleteMessage.Value);
        Assert.Empty(_host.Errors);
    }
}
