using Quillmoor.Engine;

namespace Quillmoor.Game.Content;

/// <summary>The tuning and look of one bullet template, as read from the combat data file.</summary>
public sealed class BulletBalance
{
    /// <summary>Flight speed in world units per second.</summary>
    public float Speed { get; set; } = 30f;

    /// <summary>Diameter of the visible bullet.</summary>
    public float Size { get; set; } = 0.15f;

    /// <summary>Colour of the bullet.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Colour of the impact particles.</summary>
    public Color ImpactColor { get; set; } = Color.White;

    /// <summary>Whether the bullet leaves a trail of particles.</summary>
    public bool Trail { get; set; }

    /// <summary>Seconds between two uses by one factory (special bullets).</summary>
    public float Cooldown { get; set; }

    /// <summary>Extra damage per upgrade level (special bullets).</summary>
    public int BaseProjectileDamage { get; set; }

    /// <summary>Cap of the extra damage (special bullets).</summary>
    public int MaxProjectileDamage { get; set; }

    /// <summary>Knock-back distance (heavy).</summary>
    public float PushAmount { get; set; }

    /// <summary>Poison ticks (poison).</summary>
    public int PoisonDuration { get; set; }

    /// <summary>Units struck in all (lightning).</summary>
    public int BounceCount { get; set; } = 3;

    /// <summary>Jump radius (lightning).</summary>
    public float MaxDistanceBetweenEnemies { get; set; }

    /// <summary>Explosion radius (explosive).</summary>
    public float ExplosionRadius { get; set; }
}
