using System.Numerics;
using Quillmoor.Engine;

namespace Quillmoor.Game.Combat;

/// <summary>Something that takes damage: projectiles, missiles, melee hits and bombs see units only through this.</summary>
public interface IDamageable
{
    /// <summary>The unit's own scene node.</summary>
    Transform MyTransform { get; }

    /// <summary>Takes <paramref name="damage"/> hit points from a blow struck from <paramref name="attackerPosition"/>.</summary>
    void ApplyDamage(int damage, Vector3 attackerPosition);
}
