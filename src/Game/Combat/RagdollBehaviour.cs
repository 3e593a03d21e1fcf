using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Animation;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Tweening;

namespace Quillmoor.Game.Combat;

/// <summary>
/// A character's physics rag doll: a figure of jointed bodies that follows its bones until it goes limp with a push
/// away from a force source, optionally first posed in a clip frozen at a normalized time.
/// </summary>
public sealed class RagdollBehaviour : SceneComponent, IRagdoll
{
    private readonly Action _enableRagdoll;
    private RagdollRig? _rig;
    private TweenHandle _goLimp;

    public RagdollBehaviour() => _enableRagdoll = EnableRagdoll;

    /// <summary>The jointed rig posed and pushed (authored; else the one on the same object).</summary>
    public RagdollRig? Rig
    {
        get => _rig ??= GetComponent<RagdollRig>();
        set => _rig = value;
    }

    /// <summary>The clips the rig can be posed in, by name (authored).</summary>
    public List<AnimationClip> Clips { get; set; } = new();

    /// <summary>Strength of the push.</summary>
    public float ForcePower { get; set; } = 100f;

    /// <summary>Direction of the push.</summary>
    public Vector3 ForceDirection { get; set; }

    /// <summary>The rig's bodies.</summary>
    public IReadOnlyList<Rigidbody> Bodies => Rig?.Bodies ?? [];

    /// <summary>The root body that pushes act on.</summary>
    public Rigidbody? RootBody => Rig?.RootBody;

    // The first time builds the bodies; after a Release it puts the same ones back into the world.
    protected override void OnEnable()
    {
        Rig?.CreateBodies();
    }

    /// <summary>Goes limp, pushed along <see cref="ForceDirection"/> × <see cref="ForcePower"/>.</summary>
    public void EnableRagdoll()
    {
        if (Rig is not { } rig)
            return;
        // Going limp stops the rig's own controller, if it has one: a controller left running (even at layer weight 0)
        // keeps writing the bones and holds the body upright against the physics.
        if (rig.GetComponent<Animator>() is { } animator)
        {
            animator.SetLayerWeight(0, 0f);
            animator.Enabled = false;
        }
        rig.GoLimp(ForceDirection * ForcePower);
    }

    /// <summary>Goes limp pushed away from <paramref name="attackerPosition"/>.</summary>
    public void EnableRagdoll(Vector3 attackerPosition)
    {
        ForceDirection = AwayFrom(attackerPosition);
        EnableRagdoll();
    }

    /// <summary>Takes the pose of a clip at a normalized time at once, and goes limp after the next physics step.</summary>
    public void EnableRagdollWithAnimation(Vector3 attackerPosition, string animationName, float normalizedTime)
    {
        var clip = FindClip(animationName);
        if (clip is not null)
            Rig?.TakePose(clip, normalizedTime);
        ForceDirection = AwayFrom(attackerPosition);
        // One physics step's worth of real time, on a pooled tween aimed at this component, so a pooled figure returned
        // before it goes limp forgets it.
        _goLimp.Kill();
        _goLimp = Tweens.DelayedCall(Time.FixedDeltaTime, _enableRagdoll, ignoreTimeScale: true).SetTarget(this);
    }

    /// <summary>Back to following the bones.</summary>
    public void DisableRagdoll() => Rig?.SetLimp(false);

    /// <summary>Builds the bodies now, switched off until the rag doll is shown, so its first fall adds no components.</summary>
    public void Prepare()
    {
        if (Rig is not { } rig)
            return;
        rig.CreateBodies();
        rig.Release();
    }

    /// <summary>
    /// Readies the rag doll of a figure taken again from a pool: kinematic, out of the world until it is next shown, in
    /// its rest pose, with its rig's own controller (if any) running again from its defaults.
    /// </summary>
    public void Release()
    {
        _goLimp.Kill();
        if (Rig is not { } rig)
            return;
        rig.Release();
        if (rig.GetComponent<Animator>() is { } animator)
        {
            animator.Rebind();
            animator.Enabled = true;
        }
    }

    private AnimationClip? FindClip(string name)
    {
        foreach (var clip in Clips)
        {
            if (clip.Name == name)
                return clip;
        }
        return null;
    }

    private Vector3 AwayFrom(Vector3 source)
    {
        var root = RootBody?.Transform.Position ?? Transform.Position;
        var from = new Vector3(source.X, root.Y, source.Z);
        var direction = root - from;
        return direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.Zero;
    }
}
