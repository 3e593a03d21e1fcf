namespace Quillmoor.Game.Content.Audio;

/// <summary>Every sound the game plays, by the event that plays it; <see cref="GameSounds.Play"/> takes these.</summary>
public enum SoundId
{
    /// <summary>Plays nothing.</summary>
    None = 0,

    ShotPistol,
    ShotRevolver,
    ShotUzi,
    ShotShotgun,
    ShotRifle,

    /// <summary>An enemy's shot (and the boss's).</summary>
    ShotEnemy,

    /// <summary>The drone's shot.</summary>
    ShotDrone,

    /// <summary>A shot lands on an enemy.</summary>
    HitEnemy,

    /// <summary>A critical hit on an enemy (on top of <see cref="HitEnemy"/>).</summary>
    HitCritical,

    /// <summary>A shot strikes a wall or cover.</summary>
    HitWall,

    /// <summary>The gunman is hit.</summary>
    PlayerHurt,

    EnemyDeath,
    PlayerDeath,
    BossDeath,

    /// <summary>The explosive bullet's blast.</summary>
    Explosion,

    /// <summary>The lightning bullet's chain.</summary>
    Lightning,

    /// <summary>The floor is cleared and the elevator lights up.</summary>
    ElevatorReady,

    /// <summary>The elevator starts its ride.</summary>
    ElevatorRide,

    /// <summary>The elevator arrives.</summary>
    ElevatorArrive,

    PickupOrb,
    PickupHealth,

    /// <summary>An upgrade is taken on the choice screen.</summary>
    UpgradeChosen,

    /// <summary>A bomb is thrown.</summary>
    BombThrow,

    /// <summary>A bomb goes off (fog, stun, sticky, molotov).</summary>
    BombBurst,

    MissileLaunch,
    MissileExplode,

    /// <summary>Any button press of the UI.</summary>
    UiClick,

    LevelWon,
    LevelLost,
}
