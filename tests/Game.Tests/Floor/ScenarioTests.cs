using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Flow;

namespace Quillmoor.Game.Tests.Floor;

/// <summary>
/// The whole floor fight, headless: a scripted player holds the middle of the room and backs away from close
/// enemies while the gunman fires by himself; when a floor is cleared he walks into the elevator, rides it to the
/// next floor and fights on until the level is won.
/// </summary>
public sealed class ScenarioTests : IDisposable
{
    private readonly FloorScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>One decision per frame: where to push the stick.</summary>
    private static Vector2 Policy(PlayerBehaviour gunman, LevelBehaviour level, ElevatorBehaviour elevator)
    {
        var floor = level.GetCurrentFloor;
        if (floor is null)
            return Vector2.Zero;
        // Positions relative to the current room: the elevator's stop is the floor's origin, the room in front of it.
        var stop = floor.Transform.Position;
        var at = gunman.Transform.Position;
        if (elevator.CanBeActivated)
        {
            float roomFront = stop.Z + 3f;
            if (MathF.Abs(at.X - stop.X) > 0.4f && at.Z < roomFront)
                return Steer(new Vector3(0f, 0f, 1f));
            if (MathF.Abs(at.X - stop.X) > 0.2f)
                return Steer(new Vector3(stop.X - at.X, 0f, 0f));
            return Steer(new Vector3(0f, 0f, stop.Z - at.Z));
        }
        var nearest = FloorBehaviour.NearestEnemy(at, out float best);
        var centre = stop + new Vector3(0f, 0f, 10f);
        if (nearest is not null && best < 9f)
        {
            var away = at - nearest.Transform.Position + (centre - at) * 0.3f;
            return Steer(away);
        }
        var toCentre = centre - at;
        toCentre.Y = 0f;
        return toCentre.LengthSquared() > 0.25f ? Steer(toCentre) : Vector2.Zero;
    }

    private static Vector2 Steer(Vector3 direction) => StickDirection.FromWorld(direction);

    [Fact]
    public void AScriptedPlayerClearsBothFloorsAndRidesTheElevatorBetweenThem()
    {
        var level = _scene.Level();
        var elevator = level.ElevatorBehaviour!;
        var gunman = level.PlayerBehaviour!;
        var results = new List<bool>();
        int floorsCleared = 0, rides = 0;
        LevelBehaviour.Completed += results.Add;
        FloorBehaviour.OnFloorCompleted += _ => floorsCleared++;
        level.Initialize(null);
        _scene.Host.StepFrames(3);
        level.Release();

        bool riding = false;
        bool won = _scene.Host.StepUntil(() =>
        {
            var stick = Policy(gunman, level, elevator);
            _scene.Steering.Horizontal = stick.X;
            _scene.Steering.Vertical = stick.Y;
            if (elevator.IsRiding && !riding)
                rides++;
            riding = elevator.IsRiding;
            return results.Count > 0 || !gunman.IsAlive;
        }, maxFrames: 60 * 50 * 3);

        Assert.True(won, $"after {Time.GameTime:F1} s: floor {level.CurrentFloorNo}, gunman at {gunman.Transform.Position}, hp {gunman.CurrentHp}, enemies {FloorBehaviour.EnemyBehaviours.Count}");
        Assert.True(gunman.IsAlive, $"the gunman died on floor {level.CurrentFloorNo} after {Time.GameTime:F1} s");
        Assert.Equal([true], results);
        Assert.Equal(2, floorsCleared);
        Assert.Equal(1, rides);
        Assert.Equal(10, level.Floors.Sum(f => f.SpawnedEnemyCount));
        Assert.Single(_scene.Host.LogLines, l => l.Message == "Progress stop-start");
        Assert.Empty(_scene.Host.Errors);
    }
}
