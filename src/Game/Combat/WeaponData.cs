using Quillmoor.Engine;
using Quillmoor.Engine.Animation;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Game.Combat;

/// <summary>
/// A weapon's base numbers and assets, set per weapon template; the upgrade bonuses act on them. Everything is
/// read-only once authored except the shots left in the magazine.
/// </summary>
[Serializable]
public struct WeaponData
{
    [SerializeField] private int _id;
    [SerializeField] private int _weaponLevel;
    [SerializeField] private float _weaponRange;
    [SerializeField] private int _weaponDamage;
    [SerializeField] private float _weaponFireRate;
    [SerializeField] private float _weaponReloadTime;
    [SerializeField] private int _magazineSize;
    [SerializeField] private WeaponType _weaponType;
    [NonSerialized] private Sprite? _sprite;
    [NonSerialized] private Transform[]? _twoHandedWeaponHandPositions;
    [NonSerialized] private AnimationClip? _playerAttackAnimation;
    [NonSerialized] private AnimationClip? _enemyAttackAnimation;
    [SerializeField] private bool _reverseEnemyAnimation;
    [NonSerialized] private int _currentBulletCount;

    /// <summary>Weapon identity, kept in the saved list of equipped weapons.</summary>
    public int Id { readonly get => _id; init => _id = value; }

    /// <summary>Rank of the weapon; the higher-ranked one-handed weapons are kept.</summary>
    public float WeaponLevel { readonly get => _weaponLevel; init => _weaponLevel = (int)value; }

    /// <summary>Base range in world units.</summary>
    public float Range { readonly get => _weaponRange; init => _weaponRange = value; }

    /// <summary>Base damage per projectile.</summary>
    public int Damage { readonly get => _weaponDamage; init => _weaponDamage = value; }

    /// <summary>Base interval between two shots, in seconds (larger is slower).</summary>
    public float FireRate { readonly get => _weaponFireRate; init => _weaponFireRate = value; }

    /// <summary>Base reload duration in seconds.</summary>
    public float ReloadTime { readonly get => _weaponReloadTime; init => _weaponReloadTime = value; }

    /// <summary>Shots per magazine.</summary>
    public int MagazineSize { readonly get => _magazineSize; init => _magazineSize = value; }

    /// <summary>One- or two-handed.</summary>
    public WeaponType WeaponType { readonly get => _weaponType; init => _weaponType = value; }

    /// <summary>The weapon's icon.</summary>
    public Sprite? Sprite { readonly get => _sprite; init => _sprite = value; }

    /// <summary>Grip points for the hands of a two-handed weapon.</summary>
    public Transform[] TwoHandedWeaponHandPositions
    {
        readonly get => _twoHandedWeaponHandPositions ?? [];
        init => _twoHandedWeaponHandPositions = value;
    }

    /// <summary>The gunman's attack animation for this weapon.</summary>
    public AnimationClip? PlayerAttackAnimation { readonly get => _playerAttackAnimation; init => _playerAttackAnimation = value; }

    /// <summary>The animation an enemy plays (by name) when it attacks with this weapon.</summary>
    public AnimationClip? EnemyAttackAnimation { readonly get => _enemyAttackAnimation; init => _enemyAttackAnimation = value; }

    /// <summary>The enemy plays its attack animation backwards.</summary>
    public bool ReverseEnemyAnimation { readonly get => _reverseEnemyAnimation; init => _reverseEnemyAnimation = value; }

    /// <summary>Shots left in the magazine (run-time state).</summary>
    public int CurrentBulletCount
    {
        readonly get => _currentBulletCount;
        set => _currentBulletCount = value;
    }
}
