using Quillmoor.Engine;
using Quillmoor.Engine.Testing;
using Quillmoor.Game.Flow;

namespace Quillmoor.Game.Tests.Flow;

public sealed class FloorOrderTests
{
    [Fact]
    public void ADownLevelStartsOnTheTopFloorAndRidesDownToFloor0()
    {
        using var scene = new FlowScene();
        FlowScene.RegisterLevels(new TestLevel("Tower", LevelProgressType.DOWN, 3));
        scene.Start(["Tower"]);
        scene.StepUntilPlaying();
        var level = scene.Level!;
        var elevator = level.ElevatorBehaviour!;
        var completions = new List<bool>();
        LevelBehaviour.Completed += completions.Add;

        // Floors are indexed from 0, so the top one of three is number 2.
        Assert.Equal(2, level.CurrentFloorNo);
        Assert.True(level.Floors[2].SceneObject.ActiveSelf);
        Assert.False(level.Floors[0].SceneObject.ActiveSelf);
        scene.Release();

        int elevatorCalls = 0;
        foreach (int expectedNext in new[] { 1, 0 })
        {
            FlowScene.KillEnemy();
            // The number has already advanced here, though the floor just cleared stays active
            // until the arrival.
            Assert.Equal(expectedNext, level.CurrentFloorNo);
            if (elevator.CanBeActivated)
                elevatorCalls++;
            FlowScene.Arrive(level);
            // On the way down the floor left behind has the higher index: with 1 next, floor 2
            // goes off.
            Assert.False(level.Floors[expectedNext + 1].SceneObject.ActiveSelf);
            Assert.True(level.Floors[expectedNext].SceneObject.ActiveSelf);
            // A frame passes after each ride, so a completion raised too early would show up in
            // the empty check below.
            scene.Host.Step();
        }
        Assert.Equal(2, elevatorCalls);
        Assert.Empty(completions);

        FlowScene.KillEnemy();
        Assert.False(elevator.CanBeActivated);
        // Completion is not read straight after the kill; it takes a frame to come through.
        scene.Host.Step();
        Assert.Equal([true], completions);
    }

    [Fact]
    public void AnUpLevelOfOneFloorCompletesWhenThatFloorIsClearedWithoutARide()
    {
        using var scene = new FlowScene();
        FlowScene.RegisterLevels(new TestLevel("Hut", LevelProgressType.UP, 1));
        scene.Start(["Hut"]);
        scene.StepUntilPlaying();
        scene.Release();
        var completions = new List<bool>();
        LevelBehaviour.Completed += completions.Add;

        Assert.Equal(0, scene.Level!.CurrentFloorNo);
        FlowScene.KillEnemy();
        Assert.False(scene.Level.ElevatorBehaviour!.CanBeActivated);
        scene.Host.Step();
        Assert.Equal([true], completions);
    }

    [Fact]
    public void AnUpLevelClimbsFromFloor0AndTheHudReadsTheAdvancedFloorNumber()
    {
        using var scene = new FlowScene();
        FlowScene.RegisterLevels(new TestLevel("Stairs", LevelProgressType.UP, 3));
        scene.Start(["Stairs"]);
        scene.StepUntilPlaying();
        scene.Release();
        var seenByHud = new List<int>();
        // The number is read inside the handler, which shows that the level advances before the
        // event reaches its listeners.
        scene.InGame.FloorCompleted += _ => seenByHud.Add(scene.InGame.CurrentFloorNo);

        Assert.Equal(0, scene.Level!.CurrentFloorNo);
        FlowScene.KillEnemy();
        FlowScene.Arrive(scene.Level);
        // The second floor is cleared but not left, so the handler has seen 1 and 2 while only
        // floor 0 has been switched off.
        FlowScene.KillEnemy();

        Assert.Equal([1, 2], seenByHud);
        Assert.False(scene.Level.Floors[0].SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(LevelProgressType.UP, 3)]
    [InlineData(LevelProgressType.DOWN, 3)]
    [InlineData(LevelProgressType.UP, 1)]
    [InlineData(LevelProgressType.DOWN, 2)]
    public void TheFloorCounterReadsOneToTheCountInPlayingOrderAndMovesOnArrival(LevelProgressType type, int floors)
    {
        using var scene = new FlowScene();
        FlowScene.RegisterLevels(new TestLevel("Counted", type, floors));
        scene.Start(["Counted"]);
        scene.StepUntilPlaying();
        scene.Release();
        var seen = new List<string>();
        // The counter is one-based and follows the playing order, unlike CurrentFloorNo, which is
        // an index and counts down in a DOWN level.
        void Look(string moment) => seen.Add($"{moment} {scene.InGame.FloorNumberInPlay}/{scene.InGame.FloorCount}");

        Look("start");
        for (int i = 1; i < floors; i++)
        {
            FlowScene.KillEnemy();
            Look("cleared");
            FlowScene.Arrive(scene.Level!);
            Look("arrived");
        }
        FlowScene.KillEnemy();
        Look("won");

        // For two floors the list is start 1/2, cleared 1/2, arrived 2/2, won 2/2; with one floor
        // the loop is skipped, leaving start 1/1 and won 1/1.
        var expected = new List<string> { $"start 1/{floors}" };
        for (int i = 1; i < floors; i++)
        {
            expected.Add($"cleared {i}/{floors}");
            expected.Add($"arrived {i + 1}/{floors}");
        }
        expected.Add($"won {floors}/{floors}");
        Assert.Equal(expected, seen);
    }

    [Theory]
    [InlineData(LevelProgressType.UP, 3)]
    [InlineData(LevelProgressType.DOWN, 0)]
    public void TheBossFloorIsTheLastOfTheDirection(LevelProgressType type, int expected)
    {
        using var host = new TestHost();
        FlowScene.RegisterLevels(new TestLevel("Any", type, 4));
        // The level is built straight from its template, with no game controller, so BossLevel
        // alone picks the floor: index 3 of four going up, 0 going down.
        var level = Templates.Instantiate(Resources.Load<ObjectTemplate>("Levels/Level_Any")!).GetComponent<LevelBehaviour>()!;

        level.BossLevel();

        Assert.Equal(expected, level.CurrentFloorNo);
    }
}
