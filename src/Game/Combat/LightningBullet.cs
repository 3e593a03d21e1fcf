using Quillmoor.Engine;
using Quillmoor.Engine.Physics;
using Quillmoor.Game.Upgrades;

using Quillmoor.Game.Content.Audio;

namespace Quillmoor.Game.Combat;

/// <summary>Chains from the struck unit to the nearest units not yet struck, each within a jump radius of the last.</summary>
public sealed class LightningBullet : SpecialBullet
{
    /// <summary>Results of one search around the last struck unit.</summary>
    public const int SearchBufferSize = 5;

    private readonly Collider[] _searchResults = new Collider[SearchBufferSize];
    private int _lightningBounceCount = 3;
    private float _maxDistanceBetweenEnemies;
    private IDamageable?[] _damagedTargets = [];

    public override MajorUpgradeType UpgradeType => MajorUpgradeType.LightningBullets;

    /// <summary>Units struck in all: the first plus the jumps (authored).</summary>
    public int LightningBounceCount
    {
        get => _lightningBounceCount;
        set => _lightningBounceCount = value;
    }

    /// <summary>Jump radius (authored).</summary>
    public float MaxDistanceBetweenEnemies
    {
        get => _maxDistanceBetweenEnemies;
        set => _maxDistanceBetweenEnemies = value;
    }

    /// <summary>The units struck by the last hit's chain, first one at 0; empty slots are null.</summary>
    public IReadOnlyList<IDamageable?> DamagedTargets => _damagedTargets;

    protected override void Awake()
    {
        base.Awake();
        // Made when the pool makes the copy, so that no shot pays for it.
        _damagedTargets = new IDamageable?[Math.Max(_lightningBounceCount, 1)];
    }

    public override void DealDamageToTarget(int damage, IDamageable damageable)
    {
        base.DealDamageToTarget(damage, damageable);

        int count = Math.Max(_lightningBounceCount, 1);
        // One array per bullet, kept between hits: a chain allocates nothing.
        if (_damagedTargets.Length != count)
            _damagedTargets = new IDamageable?[count];
        else
            Array.Clear(_damagedTargets);
        if (_lightningBounceCount < 2)
            return;
        _damagedTargets[0] = damageable;
        GameSounds.Play(SoundId.Lightning);

        int chainDamage = _weaponDamage + ExtraDamage;
        var attacker = AttackerPosition;
        int struck = 1;
        var last = damageable;
        for (int pass = 0; pass < _lightningBounceCount - 1; pass++)
        {
            var around = last.MyTransform.Position;
            int found = Physics.OverlapSphereNonAlloc(around, _maxDistanceBetweenEnemies, _searchResults, _unitLayer);
            if (found < 2)
            {
                Array.Clear(_searchResults, 0, found);
                break;
            }
            IDamageable? next = null;
            for (int i = 0; i < found; i++)
            {
                if (_searchResults[i].SceneObject.GetComponent<IDamageable>() is { } candidate && !AlreadyStruck(candidate, struck))
                {
                    next = candidate;
                    break;
                }
            }
            Array.Clear(_searchResults);
            if (next is null)
                continue;
            PlayOnHitProjectile(next.MyTransform.Position, 0.25f);
            _damagedTargets[struck++] = next;
            last = next;
            if (chainDamage > 0)
                next.ApplyDamage(chainDamage, attacker);
        }
    }

    // Back in its pool the bullet forgets whom it struck, so it keeps no unit of a finished level alive.
    protected override void OnDisable() => Array.Clear(_damagedTargets);

    public override void ActivateSpecialEffect(IDamageable damageable)
    {
    }

    private bool AlreadyStruck(IDamageable candidate, int struck)
    {
        for (int i = 0; i < struck; i++)
        {
            if (ReferenceEquals(_damagedTargets[i], candidate))
                return true;
        }
        return false;
    }
}
