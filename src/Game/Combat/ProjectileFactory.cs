using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Game.Helpers;
using Quillmoor.Game.Upgrades;

namespace Quillmoor.Game.Combat;

/// <summary>
/// Decides which projectile each shot of a shooter uses: its base bullet, or a special bullet whose cooldown has run
/// out. Special bullets take turns in the order they were acquired; all copies come from the object pool.
/// </summary>
public sealed class ProjectileFactory : SceneComponent
{
    private readonly Queue<SpecialBulletHolder> _specialBullets = new(10);
    private UpgradeProjectileDictionary _upgradeProjectileDictionary = new();
    private Action<MajorUpgradeType>? _onMajorUpgrade;
    private bool _missingBaseReported;

    /// <summary>The shooter's ordinary projectile template (authored).</summary>
    public ProjectileBase? BaseProjectile { get; set; }

    /// <summary>Major upgrade type to special-bullet template (authored).</summary>
    public UpgradeProjectileDictionary UpgradeProjectileDictionary
    {
        get => _upgradeProjectileDictionary;
        set => _upgradeProjectileDictionary = value ?? new UpgradeProjectileDictionary();
    }

    /// <summary>The special bullets in rotation, front first.</summary>
    public IReadOnlyCollection<SpecialBulletHolder> SpecialBullets => _specialBullets;

    protected override void Awake()
    {
        _onMajorUpgrade = OnMajorUpgradeOccurred;
        UpgradeController.MajorUpgradeOccurred += _onMajorUpgrade;
    }

    protected override void OnDestroy()
    {
        if (_onMajorUpgrade is not null)
            UpgradeController.MajorUpgradeOccurred -= _onMajorUpgrade;
    }

    /// <summary>A pooled projectile for the next shot: the first ready special bullet in turn, else the base bullet; null (logged) when there is nothing to fire.</summary>
    public ProjectileBase? GetProjectile()
    {
        ProjectileBase? chosen = null;
        int count = _specialBullets.Count;
        for (int i = 0; i < count; i++)
        {
            var holder = _specialBullets.Dequeue();
            _specialBullets.Enqueue(holder);
            if (holder.ReadyToUse)
            {
                holder.StartCooldown();
                chosen = holder.SpecialBullet;
                break;
            }
        }
        chosen ??= BaseProjectile;
        if (chosen is null)
        {
            if (!_missingBaseReported)
                Log.Error($"ProjectileFactory on '{Name}' has no base projectile; the shot is skipped.");
            _missingBaseReported = true;
            return null;
        }
        var pooling = ObjectPooling.Instance;
        return pooling?.Spawn(chosen, Vector3.Zero, Quaternion.Identity);
    }

    /// <summary>Adds a special bullet to the rotation, ready at once; one already queued is not added again.</summary>
    public void AddSpecialBullet(SpecialBullet newBullet)
    {
        foreach (var holder in _specialBullets)
        {
            if (ReferenceEquals(holder.SpecialBullet, newBullet))
                return;
        }
        _specialBullets.Enqueue(new SpecialBulletHolder(newBullet));
    }

    /// <summary>Removes a special bullet from the rotation; the holders before it end up behind the rest.</summary>
    public void RemoveSpecialBullet(SpecialBullet specialBullet)
    {
        int count = _specialBullets.Count;
        for (int i = 0; i < count; i++)
        {
            var holder = _specialBullets.Dequeue();
            if (ReferenceEquals(holder.SpecialBullet, specialBullet))
                return;
            _specialBullets.Enqueue(holder);
        }
    }

    private void OnMajorUpgradeOccurred(MajorUpgradeType type)
    {
        if (_upgradeProjectileDictionary.TryGetValue(type, out var bullet) && bullet is not null)
            AddSpecialBullet(bullet);
    }
}
