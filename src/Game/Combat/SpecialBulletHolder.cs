using Quillmoor.Engine;

namespace Quillmoor.Game.Combat;

/// <summary>A special bullet in a factory's rotation, with the game time at which it is ready again.</summary>
public sealed class SpecialBulletHolder
{
    private readonly SpecialBullet _specialBullet;
    private float _lastTimeUsed;

    public SpecialBulletHolder(SpecialBullet specialBullet) => _specialBullet = specialBullet;

    /// <summary>The special-bullet template.</summary>
    public SpecialBullet SpecialBullet => _specialBullet;

    /// <summary>Game time at which the bullet is ready again (0 at creation).</summary>
    public float ReadyTime => _lastTimeUsed;

    /// <summary>True once the cooldown has run out.</summary>
    public bool ReadyToUse => _lastTimeUsed <= Time.GameTime;

    /// <summary>Starts the bullet's cooldown from now.</summary>
    public void StartCooldown() => _lastTimeUsed = Time.GameTime + _specialBullet._cooldown;
}
