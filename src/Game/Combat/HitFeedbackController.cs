using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;
using Quillmoor.Game.Content;
using Quillmoor.Game.Content.Audio;

namespace Quillmoor.Game.Combat;

/// <summary>
/// What a hit feels like, apart from its damage: the sound, the unit's flash, a spray of sparks (from a small pool of
/// effects reused in turn), and a shake of the camera for heavy ones (the gunman hit, critical hits, blasts, deaths).
/// Units, projectiles and blasts report to <see cref="Current"/>; nothing here changes what the fight does.
/// </summary>
public sealed class HitFeedbackController : SceneComponent
{
    /// <summary>Effects in each pool: enough for a crowded fight; the oldest is taken over beyond that.</summary>
    public const int PoolSize = 12;

    /// <summary>The gunman's tint when hit.</summary>
    public static readonly Color PlayerFlash = new(0.9f, 0.15f, 0.1f);

    /// <summary>An enemy's tint when hit.</summary>
    public static readonly Color EnemyFlash = new(0.85f, 0.85f, 0.85f);

    // Shake trauma by event (the camera shakes with its square).
    private const float PlayerHitShake = 0.35f;
    private const float CriticalShake = 0.2f;
    private const float DeathShake = 0.15f;
    private const float PlayerDeathShake = 0.7f;
    private const float BlastShake = 0.55f;

    // Metres from a unit's hit point towards the camera at which its sparks appear.
    private const float SparkLift = 0.7f;

    private static readonly ParticleLook _sparks = new()
    {
        Looping = false, PlayOnEnable = false, Duration = 0.05f, EmissionRate = 0f, Burst = 14, ConeAngle = 70f,
        StartLifetimeMin = 0.12f, StartLifetimeMax = 0.28f, StartSpeedMin = 3f, StartSpeedMax = 7f,
        StartSizeMin = 0.12f, StartSizeMax = 0.24f, GravityModifier = 1.2f,
        StartColor = new Color(1f, 0.82f, 0.3f), EndColor = new Color(1f, 0.4f, 0.05f, 0f), MaxParticles = 16,
    };

    private static readonly ParticleLook _dust = new()
    {
        Looping = false, PlayOnEnable = false, Duration = 0.05f, EmissionRate = 0f, Burst = 6, ConeAngle = 60f,
        StartLifetimeMin = 0.2f, StartLifetimeMax = 0.4f, StartSpeedMin = 0.6f, StartSpeedMax = 1.6f,
        StartSizeMin = 0.15f, StartSizeMax = 0.3f, EndSizeMultiplier = 1.6f,
        StartColor = new Color(0.75f, 0.72f, 0.66f, 0.8f), MaxParticles = 8,
    };

    private static readonly ParticleLook _burst = new()
    {
        Looping = false, PlayOnEnable = false, Duration = 0.05f, EmissionRate = 0f, Burst = 30, ConeAngle = 180f,
        StartLifetimeMin = 0.3f, StartLifetimeMax = 0.6f, StartSpeedMin = 2f, StartSpeedMax = 6f,
        StartSizeMin = 0.2f, StartSizeMax = 0.4f, GravityModifier = 0.6f,
        StartColor = new Color(1f, 0.6f, 0.25f), EndColor = new Color(0.5f, 0.1f, 0.1f, 0f), MaxParticles = 32,
    };

    private readonly ParticleEffect[] _sparkPool = new ParticleEffect[PoolSize];
    private readonly ParticleEffect[] _dustPool = new ParticleEffect[PoolSize];
    private readonly ParticleEffect[] _burstPool = new ParticleEffect[PoolSize / 2];
    private int _nextSpark, _nextDust, _nextBurst;
    private Action<UnitBase>? _onUnitDead;
    private CameraBrain? _brain;

    /// <summary>The controller of the running scene, or null (then hits are silent and plain).</summary>
    public static HitFeedbackController? Current { get; private set; }

    protected override void Awake()
    {
        Fill(_sparkPool, _sparks, "Sparks");
        Fill(_dustPool, _dust, "Dust");
        Fill(_burstPool, _burst, "Burst");
        _onUnitDead = OnUnitDead;
    }

    protected override void OnEnable()
    {
        Current = this;
        UnitBase.Dead += _onUnitDead ??= OnUnitDead;
    }

    protected override void OnDisable()
    {
        if (Current == this)
            Current = null;
        if (_onUnitDead is not null)
            UnitBase.Dead -= _onUnitDead;
    }

    /// <summary>A unit took <paramref name="damage"/>: sound, flash and sparks; the gunman's hits and critical hits shake the camera.</summary>
    public void OnUnitHit(UnitBase unit, int damage)
    {
        ArgumentNullException.ThrowIfNull(unit);
        bool player = unit is PlayerBehaviour;
        Flash(unit, player ? PlayerFlash : EnemyFlash);
        Play(_sparkPool, ref _nextSpark, InFrontOf(unit));
        if (player)
        {
            GameSounds.Play(SoundId.PlayerHurt);
            Shake(PlayerHitShake);
            return;
        }
        GameSounds.Play(SoundId.HitEnemy);
        if (FloatingTextController.GetDamageType(unit.MaxHp, damage) == DamageType.Critic)
        {
            GameSounds.Play(SoundId.HitCritical);
            Shake(CriticalShake);
        }
    }

    /// <summary>A shot struck a wall or cover at <paramref name="point"/>.</summary>
    public void OnWallHit(Vector3 point)
    {
        GameSounds.Play(SoundId.HitWall);
        Play(_dustPool, ref _nextDust, point);
    }

    /// <summary>A blast at <paramref name="point"/> (explosive bullets; bombs and missiles may call it too).</summary>
    public void OnBlast(Vector3 point, SoundId sound = SoundId.Explosion)
    {
        GameSounds.Play(sound);
        Play(_burstPool, ref _nextBurst, point);
        Shake(BlastShake);
    }

    /// <summary>Adds <paramref name="trauma"/> to the main camera's shake.</summary>
    public void Shake(float trauma) => Brain()?.Shake(trauma);

    private CameraBrain? Brain()
    {
        if (_brain is null || _brain.IsDestroyed)
            _brain = Camera.Main?.GetComponent<CameraBrain>();
        return _brain;
    }

    // The unit's hit point moved out of its body towards the viewer, so its own meshes do not hide the sparks.
    private Vector3 InFrontOf(UnitBase unit)
    {
        var point = unit.HitTransform.Position;
        if (Brain() is not { } brain)
            return point;
        var toEye = brain.Transform.Position - point;
        return toEye.LengthSquared() > 1f ? point + Vector3.Normalize(toEye) * SparkLift : point;
    }

    private void OnUnitDead(UnitBase unit)
    {
        if (unit is PlayerBehaviour)
        {
            GameSounds.Play(SoundId.PlayerDeath);
            Shake(PlayerDeathShake);
            return;
        }
        GameSounds.Play(SoundId.EnemyDeath);
        Play(_burstPool, ref _nextBurst, InFrontOf(unit));
        Shake(DeathShake);
    }

    private static void Flash(UnitBase unit, Color tint)
    {
        var flash = unit.GetComponent<HitFlash>() ?? unit.SceneObject.AddComponent<HitFlash>();
        flash.Flash(tint);
    }

    // The next effect of the pool, moved to the point and started again (its earlier particles fly on where they were).
    private static void Play(ParticleEffect[] pool, ref int next, Vector3 point)
    {
        var effect = pool[next];
        next = (next + 1) % pool.Length;
        effect.Transform.Position = point;
        effect.Stop();
        effect.Play();
    }

    private void Fill(ParticleEffect[] pool, ParticleLook look, string name)
    {
        for (int i = 0; i < pool.Length; i++)
            pool[i] = look.AddTo(new SceneObject(name + " " + i, Transform));
    }

    [Engine.ResetOnNewHost]
    internal static void ResetStatics() => Current = null;
}
