/*
 * Runs the bomb demo for four phases of game time and looks at the scene every ten frames,
 * collecting the distinct kinds of hit area it catches at work. The set must end with exactly four
 * names, the player alive and the host's error list empty.
 */
using Quillmoor.App.Demos;
using Quillmoor.Engine;
using Quillmoor.Engine.Testing;
using Quillmoor.Game.Combat;

namespace Quillmoor.Quillmoor.Tests.Demos;

public sealed class BombDemoTests : IDisposable
{
    private readonly TestHost _host = new(seed: 3);

    public BombDemoTests() => _host.Host.LoadScene(BombDemoScene.Definition);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EachBombKindInTurnLeavesItsAreasInTheFightWithoutErrors()
    {
        var seen = new HashSet<string>();
        var areas = new List<HitAreaBase>();
        var enemies = new List<EnemyBehaviour>();
        while (Time.GameTime < 4 * BombDemoDriver.PhaseLength)
        {
            _host.StepFrames(10);
            Scene.FindAll(areas);
            foreach (var area in areas)
            {
                if (area.IsActive)
                    seen.Add(area.GetType().Name);
            }
            // A stun area ends as it strikes; what stays is the stunned.
            Scene.FindAll(enemies);
            // One stunned enemy is enough. The set keeps a name once, so a stun area also caught
            // while active does not count twice.
            if (enemies.Any(e => e.IsStunned))
                seen.Add(nameof(StunBombHitAreaBehaviour));
        }
        Assert.Equal(4, seen.Count);
        Assert.True(Scene.FindFirst<PlayerBehaviour>()!.IsAlive);
        Assert.Empty(_host.Errors);
    }
}
