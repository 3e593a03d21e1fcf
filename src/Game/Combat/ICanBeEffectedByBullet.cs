using System.Numerics;
using Quillmoor.Engine.Physics;

namespace Quillmoor.Game.Combat;

/// <summary>What the special bullets may do to a unit besides damage.</summary>
public interface ICanBeEffectedByBullet
{
    /// <summary>Pushes the unit towards <paramref name="direction"/> (a destination point) over <paramref name="duration"/> seconds, stopping at the first collider of <paramref name="layerMask"/>.</summary>
    void Knockback(Vector3 direction, float duration, LayerMask layerMask);

    /// <summary>Deals <paramref name="damage"/> at once and then once per second, <paramref name="duration"/> times in all.</summary>
    void Poison(int damage, int duration);
}
