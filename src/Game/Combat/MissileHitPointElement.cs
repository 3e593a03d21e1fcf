using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Ui;

namespace Quillmoor.Game.Combat;

/// <summary>The ground marker where a boss missile will land: an outline and a disc that grows as the missile approaches.</summary>
public sealed class MissileHitPointElement : SceneComponent
{
    /// <summary>The marker's outline (authored).</summary>
    public Image? HitOutline { get; set; }

    /// <summary>The filling disc (authored).</summary>
    public Image? HitFill { get; set; }

    /// <summary>The fill's current scale (0 when the missile leaves, 1 on arrival).</summary>
    public float FillScale => HitFill?.Transform.LocalScale.X ?? 0f;

    protected override void OnEnable() => IncreaseHitFill(0f);

    /// <summary>Scales the disc to <paramref name="approachPercent"/> (0..1) in all three axes.</summary>
    public void IncreaseHitFill(float approachPercent)
    {
        if (HitFill is { } fill)
            fill.Transform.LocalScale = new Vector3(Math.Clamp(approachPercent, 0f, 1f));
    }
}
