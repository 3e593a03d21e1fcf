using Quillmoor.Engine;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Flow;

namespace Quillmoor.Game.Ui;

/// <summary>
/// The HUD's boss bar: shown while a boss of the level lives, filled with its share of hit points. Polled from the
/// live enemy list, so it needs no hook in the floors or the boss.
/// </summary>
public sealed class BossBarElement : SceneComponent
{
    private BossBehaviour? _boss;

    /// <summary>What is shown while a boss lives (authored; a child, so the element keeps running while it is hidden).</summary>
    public SceneObject? Bar { get; set; }

    /// <summary>The filled image (authored).</summary>
    public Image? FillImage { get; set; }

    /// <summary>The boss shown, or null.</summary>
    public BossBehaviour? Boss => _boss;

    protected override void Update()
    {
        if (_boss is not { IsDestroyed: false, IsAlive: true })
            _boss = FindBoss();
        bool shown = _boss is not null;
        if (Bar is { } bar && bar.ActiveSelf != shown)
            bar.SetActive(shown);
        if (_boss is { } boss && FillImage is { } fill)
            fill.FillAmount = boss.MaxHp > 0 ? Math.Clamp((float)boss.CurrentHp / boss.MaxHp, 0f, 1f) : 0f;
    }

    private static BossBehaviour? FindBoss()
    {
        var enemies = FloorBehaviour.EnemyBehaviours;
        for (int i = 0; i < enemies.Count; i++)
        {
            if (enemies[i] is BossBehaviour { IsDestroyed: false, IsAlive: true } boss)
                return boss;
        }
        return null;
    }
}
