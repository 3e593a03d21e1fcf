/*
 * Plays the main scene in a real window, once from a fixed script of key and mouse presses and
 * once with a random monkey. The script is a queue of steps, each with a condition and an action;
 * BeforeFrame looks at the head of the queue on each frame and acts once the condition holds. The
 * window closes when the queue is empty or, in the other test, when the monkey reports a dead end.
 * Both tests are skipped where no display can be opened, and a frame limit ends a run that gets
 * stuck.
 */
using Quillmoor.App;
using Quillmoor.App.Bot;
using Quillmoor.Engine;
using Quillmoor.Engine.Desktop;
using Quillmoor.Engine.Tweening;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Flow;
using Quillmoor.Game.Helpers;
using Quillmoor.Game.Ui;
using Quillmoor.Tests.Shared;
using Raylib_cs;
using Xunit.Abstractions;
using ZettaNavigation;
using ZettaNavigation.Models;

namespace Quillmoor.Quillmoor.Tests;

/// <summary>The back key and the menu in a real window, driven by synthetic keys and mouse presses.</summary>
public sealed class MainMenuWindowTests(ITestOutputHelper output)
{
    private static string? ActiveType => Nav.Panel?.ActiveView?.ContentType;

    private static MainMenuPanel Menu => (MainMenuPanel)Nav.Panel!.GetPanelView(CommonContentTypes.MainMenuPanel)!;

    [SkippableFact]
    public void EscapeInALevelWhilePausedAndOnBothGameOverScreensHasAWayBack()
    {
        Skip.IfNot(DisplayProbe.CanOpenDisplay(), DisplayProbe.NoDisplayMessage);
        var pointer = new WindowBotPointer();
        // Holds the name of the step being waited for, so the final message can say where the
        // script stuck.
        string? waitingFor = null;
        int keyUpAt = -1;
        using var host = new EngineHost(new EngineHostOptions { Headless = false, Seed = 3, Console = TextWriter.Null, WriteLogFile = false });
        host.LoadScene(MainScene.Create("http://127.0.0.1:9/tracker"));
        // 6,000 frames of a sixtieth make 100 seconds of play at most. The fixed delta keeps the
        // script independent of the machine's real frame rate.
        var runner = new DesktopRunner(host, new DesktopOptions { Frames = 6_000, FixedFrameDelta = 1f / 60f });
        var checks = new List<string>();
        var steps = new Queue<(string Name, Func<bool> Ready, Action Act)>();
        // Only queues the step. Nothing is pressed until the runner calls BeforeFrame.
        void Step(string name, Func<bool> ready, Action act) => steps.Enqueue((name, ready, act));
        void Escape(string name, Func<bool> ready) => Step(name, ready, () => Hold(KeyboardKey.Escape));
        // The button is passed as a function because it may not exist yet when the script is
        // written; it is looked up at the moment of the press.
        void Click(string name, Func<bool> ready, Func<Button?> button) => Step(name, ready, () => Press(button()!));
        // The crossfade must be gone as well, since the panel can be active while the fade still
        // covers it. With no crossfade instance the test also passes.
        bool InPlay() => ActiveType == GameContentTypes.InGamePanel && Time.TimeScale > 0f && CrossfadeBehaviour.Instance is not { SceneObject.ActiveSelf: true };
        // Requires time to have stopped and the in-game panel to be off, so that the switch to the
        // menu is complete before its button is pressed.
        bool OnMenu() => ActiveType == CommonContentTypes.MainMenuPanel && Time.TimeScale == 0f && !Scene.FindFirst<InGamePanel>(true)!.SceneObject.ActiveSelf;
        GameOverPanel? GameOver() => Nav.Panel?.ActiveView as GameOverPanel;
        // False when another screen is showing or the claim button is missing, hidden or not yet
        // interactable, so the script waits through each of those.
        bool Claimable() => GameOver()?.ClaimButton is { } c && c.SceneObject.ActiveInHierarchy && c.IsInteractable();

        // In a level.
        Escape("escape in play", InPlay);
        Click("resume from the level", OnMenu, () => Menu.ResumeButton);
        // Paused: the card comes back with the pause.
        Click("pause", InPlay, () => Scene.FindFirst<PauseButtonElement>()?.GetComponent<Button>());
        // InPlay cannot serve here: it needs time to be running, and the pause has stopped it.
        Escape("escape while paused", () => PauseController.Instance!.IsPaused && ActiveType == GameContentTypes.InGamePanel);
        Click("resume to the pause", OnMenu, () => Menu.ResumeButton);
        Click("play", () => ActiveType == GameContentTypes.InGamePanel && Scene.FindFirst<PlayButtonElement>() is not null,
            () => Scene.FindFirst<PlayButtonElement>()!.GetComponent<Button>());
        // Both game-over screens: back with the claim still to come, then on to the next level.
        foreach (bool won in new[] { true, false })
        {
            // The loop variable is new on each pass, so the queued action keeps its own result
            // even though it runs long after the loop has ended.
            Step(won ? "win" : "lose", InPlay, () => LevelBehaviour.RaiseCompleted(won));
            Escape("escape on game over", Claimable);
            Click("resume to game over", OnMenu, () => Menu.ResumeButton);
            Click("claim", Claimable, () => GameOver()!.ClaimButton);
            // Does nothing but wait. Without it the last pass would finish at the claim, and a
            // next level that never loads would go unnoticed.
            Step("next level", InPlay, () => { });
        }

        int nextAt = 0;
        runner.BeforeFrame = frame =>
        {
            pointer.Flush();
            // Lets go of Escape on the frame Hold chose. The starting value of -1 matches no
            // frame, so nothing is released before the first press.
            if (frame == keyUpAt)
                SyntheticInput.KeyUp(KeyboardKey.Escape);
            // With the script done, the window is asked to close so that the run need not use up
            // its remaining frames.
            if (steps.Count == 0)
            {
                SyntheticInput.RequestClose();
                return;
            }
            // Peek leaves the step in the queue until it is ready, so a step that never becomes
            // ready is still there for the final check.
            var (name, ready, act) = steps.Peek();
            waitingFor = name;
            // Each press is held for a tenth of a second and the next waits until the screen has settled.
            if (frame < nextAt || !ready())
                return;
            steps.Dequeue();
            checks.Add($"{name} at frame {frame}");
            act();
            // 30 frames are half a second. The wait is counted from the press, so it also covers
            // the time the key or button is held.
            nextAt = frame + 30;
        };

        void Hold(KeyboardKey key)
        {
            SyntheticInput.KeyDown(key);
            // Seven frames at 60 a second hold the key for about 0.12 s, much like the mouse press
            // below.
            keyUpAt = runner.FramesRun + 7;
        }

        void Press(Button button)
        {
            // Takes the button's place on the screen at the moment of the press, so layout and
            // window size need not be known in advance.
            var at = button.GetComponent<RectTransform>()!.ScreenRect.Center;
            pointer.Down(at);
            // Must ignore the time scale: on the menu and in the pause time stands still, and a
            // scaled delay would never let the button go.
            Tweens.DelayedCall(0.12f, pointer.Up, ignoreTimeScale: true);
        }

        WindowRun.RunOrSkip(runner);
        output.WriteLine(string.Join("\n", checks));
        // Steps left over mean that the run ended, by the frame limit or otherwise, before the
        // script did.
        Assert.True(steps.Count == 0, $"stuck waiting for '{waitingFor}' after: {string.Join("; ", checks)}");
    }

    [SkippableFact]
    public void TheMonkeyFindsItsWayBackInAWindowToo()
    {
        Skip.IfNot(DisplayProbe.CanOpenDisplay(), DisplayProbe.NoDisplayMessage);
        using var host = new EngineHost(new EngineHostOptions { Headless = false, Seed = 9, Console = TextWriter.Null, WriteLogFile = false });
        host.LoadScene(MainScene.Create("http://127.0.0.1:9/tracker"));
        var pointer = new WindowBotPointer();
        var monkey = new SceneObject("Monkey").AddComponent<GameMonkey>();
        monkey.Pointer = pointer;
        // A fixed seed here and another on the host keep the monkey's choices repeatable from run
        // to run.
        monkey.Seed = 77;
        var runner = new DesktopRunner(host, new DesktopOptions { Frames = 4_000, FixedFrameDelta = 1f / 60f });
        runner.BeforeFrame = _ =>
        {
            pointer.Flush();
            // Stops at the first dead end, so the frame count printed below shows when it
            // happened.
            if (monkey.DeadEnd is not null)
                SyntheticInput.RequestClose();
        };
        WindowRun.RunOrSkip(runner);
        output.WriteLine($"{runner.FramesRun} frames, {monkey.Bursts} bursts, {monkey.Recoveries} recoveries, quit {host.QuitRequested}, screens: {string.Join(", ", monkey.ScreensSeen)}");
        Assert.True(monkey.DeadEnd is null, monkey.DeadEnd);
        // A run with no dead end could also be one where nothing happened, so the monkey must have
        // come back into play at least once or have quit the game.
        Assert.True(monkey.Recoveries >= 1 || host.QuitRequested, "the monkey never got back into play");
    }
}
