using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Game.Helpers;
using Quillmoor.Game.Ui;

namespace Quillmoor.Game.Combat;

/// <summary>
/// Every fighting figure: hit points kept within 0 to the maximum, a death raised once through <see cref="Dead"/>,
/// and a damage number for every hit.
/// </summary>
public abstract class UnitBase : SceneComponent, IDamageable, ITargetable
{
    private static readonly Action<UnitBase> _noHandler = static _ => { };

    private HpBarElement? _hpBarElement;
    private Transform? _hitTransform;
    private Transform? _floatingTextTransform;
    private int _currentHp;

    /// <summary>Current maximum hit points (authored; the Health upgrade raises it).</summary>
    protected int _maxHp;

    /// <summary><see cref="_maxHp"/> as it was when the unit was created.</summary>
    protected int _defaultMaxHp;

    /// <summary>Raised once when a unit dies, with that unit.</summary>
    public static event Action<UnitBase> Dead = _noHandler;

    /// <summary>The unit's hit-point bar (authored; optional).</summary>
    public HpBarElement? HpBarElement
    {
        get => _hpBarElement;
        set => _hpBarElement = value;
    }

    /// <summary>Current maximum hit points; set by the template before creation.</summary>
    public int MaxHp
    {
        get => _maxHp;
        set => _maxHp = value;
    }

    /// <summary>Current hit points; setting clamps to 0 to <see cref="MaxHp"/>, fills the bar and runs the death at 0.</summary>
    public int CurrentHp
    {
        get => _currentHp;
        set
        {
            int max = Math.Max(_maxHp, 0);
            int v = Math.Clamp(value, 0, max);
            _currentHp = v;
            _hpBarElement?.Fill(PercentHelper.GetPercent(v, 0f, max) / 100f);
            if (_currentHp <= 0)
                OnDead(false);
        }
    }

    /// <summary>True while hit points are left.</summary>
    public bool IsAlive => _currentHp > 0;

    /// <summary>True while alive and the unit's object is active.</summary>
    public bool CanBeTarget => _currentHp > 0 && SceneObject.ActiveInHierarchy;

    /// <summary>Where shots aim (authored; the unit's own node when left empty).</summary>
    public Transform HitTransform
    {
        get => _hitTransform ?? Transform;
        set => _hitTransform = value;
    }

    /// <summary>Where damage numbers appear (authored; the unit's own node when left empty).</summary>
    public Transform FloatingTextTransform
    {
        get => _floatingTextTransform ?? Transform;
        set => _floatingTextTransform = value;
    }

    /// <summary>The unit's own scene node.</summary>
    public Transform MyTransform => Transform;

    /// <summary>The maximum as it was at creation.</summary>
    public int DefaultMaxHp => _defaultMaxHp;

    /// <summary>The creation step: the bar starts full.</summary>
    protected override void Awake()
    {
        _defaultMaxHp = _maxHp;
        CurrentHp = _maxHp;
    }

    /// <summary>
    /// Makes a unit taken again from a pool stand as a new one: the maximum it was made with, full hit points, its bar
    /// shown and full. Deriving units reset their own state and call this.
    /// </summary>
    public virtual void Rearm()
    {
        _maxHp = _defaultMaxHp;
        CurrentHp = _maxHp;
        _hpBarElement?.Toggle(true);
    }

    /// <summary>Each unit decides how it attacks; a slot of <paramref name="targets"/> may have no target.</summary>
    public abstract void FireWeapons(UnitBase?[] targets);

    /// <summary>The only way damage enters a unit; ignored once dead. The number shows the full damage passed.</summary>
    public virtual void ApplyDamage(int damage, Vector3 attackerPosition)
    {
        if (_currentHp <= 0)
            return;
        CurrentHp = _currentHp - damage;
        FloatingTextController.Instance?.CreateFloatingText(_maxHp, damage, FloatingTextTransform);
        HitFeedbackController.Current?.OnUnitHit(this, damage);
    }

    /// <summary>Raises <see cref="Dead"/>, then hides the bar.</summary>
    protected virtual void OnDead(bool isBoss)
    {
        Dead(this);
        _hpBarElement?.Toggle(false);
    }

    [ResetOnNewHost]
    internal static void ResetStatics() => Dead = _noHandler;
}
