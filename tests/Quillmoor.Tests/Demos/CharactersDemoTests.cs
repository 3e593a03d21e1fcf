/*
 * Plays the characters demo through its on-screen buttons and checks which clips its figures run,
 * how they fall and how Reset brings them back. The constructor loads the scene on a fresh host
 * for each test, and time moves only when a test steps that host. The driver is looked up again on
 * every access, so no test keeps hold of one across a reset.
 */
using Quillmoor.App.Demos;
using Quillmoor.Engine;
using Quillmoor.Engine.Testing;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Content;

namespace Quillmoor.Quillmoor.Tests.Demos;

public sealed class CharactersDemoTests : IDisposable
{
    private readonly TestHost _host = new();

    public CharactersDemoTests() => _host.Host.LoadScene(CharactersDemoScene.Definition);

    public void Dispose() => _host.Dispose();

    private static CharactersDemoDriver Driver => Scene.FindFirst<CharactersDemoDriver>()!;

    /// <summary>
    /// Single throws unless exactly one button found in the scene has this name, so a missing or
    /// doubled button fails the test here.
    /// </summary>
    private static void Press(string name) => Scene.FindAll<Button>().Single(b => b.Name == name).Press();

    /// <summary>
    /// ToArray takes the names at once. A lazy query would read the clips again at comparison time
    /// and make before and after equal.
    /// </summary>
    private static string?[] Playing() => Driver.Figures.Select(f => f.Player.CurrentClipName).ToArray();

    [Fact]
    public void TheGunmanEveryEnemyKindAndTheBossStandInARowPlayingTheirClips()
    {
        _host.StepSeconds(0.5f);
        var figures = Driver.Figures;
        // Two more than the enemy kinds in the balance data, for the gunman and the boss: five
        // kinds would make seven figures.
        Assert.Equal(FloorBalance.Load().Enemies.Count + 2, figures.Count);
        Assert.All(figures, f => Assert.True(f.Player.IsPlaying, f.Name));
        Assert.All(figures, f => Assert.Equal(f.Player.CurrentClipName, f.ClipLabel.Text));
        Assert.Empty(_host.Errors);
    }

    [Theory]
    [InlineData("Next", 1)]
    [InlineData("Previous", -1)]
    public void SteppingTheClipsChangesEveryFiguresPlayingClip(string button, int direction)
    {
        _host.StepSeconds(0.3f);
        var before = Playing();
        Press(button);
        _host.StepSeconds(0.3f);
        var after = Playing();
        Assert.Equal(direction, Driver.Step);
        // Figures are compared by index, so one figure that keeps its clip fails even when the
        // others change.
        for (int i = 0; i < before.Length; i++)
            Assert.NotEqual(before[i], after[i]);
        Assert.All(Driver.Figures, f => Assert.Equal(f.Player.CurrentClipName, f.ClipLabel.Text));
    }

    [Fact]
    public void OneShotClipsPlayAgainAfterTheirHoldAndTheAttacksFireTheirEvents()
    {
        // The third step is every enemy's attack.
        _host.Step();
        // One press moves the driver's step from 0 to 1, so two presses land on 2, the third step.
        Press("Next");
        Press("Next");
        _host.StepSeconds(3f);
        // Leaves out both ends of the row, the gunman and the boss, so only the enemies must have
        // heard events.
        Assert.All(Driver.Figures.Skip(1).SkipLast(1), f => Assert.True(f.EventsHeard >= 4, $"{f.Name}: {f.EventsHeard}"));
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void RagDollsFallAndResetStandsEveryFigureUpAgain()
    {
        _host.StepSeconds(0.3f);
        Press("RagDoll");
        _host.StepSeconds(2f);
        Assert.All(Driver.Figures, f => Assert.True(f.IsLimp));
        Assert.All(Driver.Figures, f => Assert.True(f.Ragdoll.RootBody!.Transform.Position.Y < 0.6f, $"{f.Name} still up"));

        // Stepping the clips while the figures lie limp must not put a clip name back on their
        // labels.
        Press("Next");
        Assert.All(Driver.Figures, f => Assert.Equal(CharacterFigure.LimpLabel, f.ClipLabel.Text));
        Press("Reset");
        _host.StepSeconds(0.3f);
        Assert.All(Driver.Figures, f => Assert.False(f.IsLimp));
        Assert.All(Driver.Figures, f => Assert.True(f.Player.IsPlaying));
        // Anything that outlived the reset would show up here as a second driver or as more
        // figures than the driver lists.
        Assert.Single(Scene.FindAll<CharactersDemoDriver>());
        Assert.Equal(Driver.Figures.Count, Scene.FindAll<CharacterFigure>().Count);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void ResetRightAfterTheDropLeavesNoRagDollBehind()
    {
        _host.StepSeconds(0.3f);
        Press("RagDoll");
        // No frame runs between the two presses, so the reset meets a drop that has only just
        // begun. The second that follows gives leftovers time to appear.
        Press("Reset");
        _host.StepSeconds(1f);
        Assert.All(Driver.Figures, f => Assert.False(f.IsLimp));
        Assert.Equal(Driver.Figures.Count, Scene.FindAll<CharacterFigure>().Count);
        Assert.Empty(_host.Errors);
    }
}
