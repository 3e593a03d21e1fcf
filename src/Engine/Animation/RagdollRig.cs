using System.Numerics;
using Quillmoor.Engine.Physics;

namespace Quillmoor.Engine.Animation;

/// <summary>
/// The rag doll of a <see cref="HumanoidBuilder"/> figure: jointed rigid bodies on its main bones, box colliders
/// matching its body pieces. It takes a pose at once (a clip at a normalized time, or another figure's pose) while
/// its bodies are kinematic and follow the bones, then goes limp with an impulse.
/// </summary>
public sealed class RagdollRig : SceneComponent
{
    private static readonly (HumanBone Bone, float Mass)[] _bodyMasses =
    [
        // Every bone that has jointed bodies below it gets a body of its own (so do the spine and the neck), so a
        // pose taken while kinematic never moves a joint away from where its limits were measured.
        (HumanBone.Hips, 12f), (HumanBone.Spine, 8f), (HumanBone.Chest, 12f), (HumanBone.Neck, 5f),
        (HumanBone.LeftUpperArm, 2.5f), (HumanBone.LeftLowerArm, 2f), (HumanBone.RightUpperArm, 2.5f), (HumanBone.RightLowerArm, 2f),
        (HumanBone.LeftUpperLeg, 8f), (HumanBone.LeftLowerLeg, 5f), (HumanBone.RightUpperLeg, 8f), (HumanBone.RightLowerLeg, 5f),
    ];

    private readonly List<Rigidbody> _bodies = new();
    // Colliders, bodies and joints in the order they were made, so a released rig re-enters the world in that order.
    private readonly List<SceneComponent> _parts = new();
    private (Vector3 Position, Quaternion Rotation, Vector3 Scale)[] _rest = [];
    private HumanoidSkeleton? _skeleton;

    /// <summary>The figure this rig poses (the skeleton on the same object).</summary>
    public HumanoidSkeleton Skeleton => _skeleton ??= GetComponent<HumanoidSkeleton>()
        ?? throw new InvalidOperationException($"RagdollRig on '{Name}' needs a HumanoidSkeleton on the same object.");

    /// <summary>The rig's bodies, hips first; empty until <see cref="CreateBodies"/>.</summary>
    public IReadOnlyList<Rigidbody> Bodies => _bodies;

    /// <summary>The hips' body, which impulses push; null before <see cref="CreateBodies"/>.</summary>
    public Rigidbody? RootBody => _bodies.Count > 0 ? _bodies[0] : null;

    /// <summary>
    /// Fastest spin of a limp body in radians per second (default 7, the usual physics default), so a death push
    /// tumbles the body instead of spinning it like a top.
    /// </summary>
    public float MaxAngularSpeed { get; set; } = 7f;

    /// <summary>True while the bodies are simulated rather than following the bones.</summary>
    public bool IsLimp { get; private set; }

    /// <summary>
    /// Adds a box collider to each bone's main body piece and a kinematic rigid body with a joint to its parent's body
    /// on each main bone (hips, spine, chest, neck with the head, upper and lower limbs; hands and feet ride on their
    /// forearms and shins). Call with the figure in its rest pose: joint limits are measured from the pose the joints
    /// are built in (the next physics step). On a rig that has its bodies this only switches back on what
    /// <see cref="Release"/> switched off (bodies and joints, then colliders, each in the order made), with the shapes
    /// it was made with.
    /// </summary>
    public void CreateBodies(float massScale = 1f)
    {
        if (_bodies.Count > 0)
        {
            // Bodies and joints first, so each collider goes straight onto its body instead of standing in the world
            // as a static body of its own until its body comes.
            for (int i = 0; i < _parts.Count; i++)
            {
                if (_parts[i] is not Collider)
                    _parts[i].Enabled = true;
            }
            for (int i = 0; i < _parts.Count; i++)
            {
                if (_parts[i] is Collider)
                    _parts[i].Enabled = true;
            }
            return;
        }
        var skeleton = Skeleton;
        _rest = new (Vector3, Quaternion, Vector3)[HumanoidLayout.BoneCount];
        for (int i = 0; i < _rest.Length; i++)
        {
            var bone = skeleton.Bone((HumanBone)i);
            _rest[i] = (bone.LocalPosition, bone.LocalRotation, bone.LocalScale);
        }
        var boxed = new bool[HumanoidLayout.BoneCount];
        foreach (var segment in skeleton.Segments)
        {
            // The first piece listed for a bone is its main one; hair and nose stay out of the physics.
            if (boxed[(int)segment.Bone])
                continue;
            boxed[(int)segment.Bone] = true;
            _parts.Add(segment.Node.SceneObject.AddComponent<BoxCollider>());
        }
        foreach (var (bone, mass) in _bodyMasses)
        {
            var node = skeleton.Bone(bone).SceneObject;
            var body = node.AddComponent<Rigidbody>();
            body.Mass = mass * massScale;
            body.IsKinematic = true;
            body.UseGravity = false;
            body.AngularDamping = 0.05f;
            _bodies.Add(body);
            _parts.Add(body);
            if (bone != HumanBone.Hips)
                _parts.Add(AddJoint(node, bone, ParentBody(skeleton, bone)));
        }
        // Shapes and physics nodes are made now, with the rig, so no fall makes them.
        var physics = SceneObject.Host.PhysicsWorld;
        foreach (var part in _parts)
        {
            if (part is Collider collider)
                physics.Prepare(collider);
            else if (part is Rigidbody body)
                physics.Prepare(body);
        }
    }

    /// <summary>
    /// Readies the rig for reuse: kinematic again, out of the physics world (its colliders, bodies and joints switched
    /// off until the next <see cref="CreateBodies"/>), at rest, and every bone back in the pose the bodies were made in.
    /// </summary>
    public void Release()
    {
        SetLimp(false);
        // Colliders keep their shapes for the next fall.
        for (int i = 0; i < _parts.Count; i++)
            _parts[i].Enabled = false;
        foreach (var body in _bodies)
            body.Velocity = body.AngularVelocity = Vector3.Zero;
        if (_rest.Length == 0)
            return;
        var skeleton = Skeleton;
        for (int i = 0; i < _rest.Length; i++)
        {
            var bone = skeleton.Bone((HumanBone)i);
            var (position, rotation, scale) = _rest[i];
            bone.SetLocalPositionAndRotation(position, rotation);
            bone.LocalScale = scale;
        }
    }

    /// <summary>Poses every bone the clip animates as the clip stands at <paramref name="normalizedTime"/> (clamped to [0, 1]).</summary>
    public void TakePose(AnimationClip clip, float normalizedTime)
    {
        // A normalized time stepped past the end of a loop still means the end of the clip, not its start.
        clip.SampleInto(Transform, GameMath.Clamp01(normalizedTime) * clip.Length * (clip.IsLooping ? 0.9999f : 1f));
    }

    /// <summary>Copies the local pose of every bone of another figure built by the same builder.</summary>
    public void TakePose(HumanoidSkeleton source)
    {
        var skeleton = Skeleton;
        for (int i = 0; i < HumanoidLayout.BoneCount; i++)
        {
            var from = source.Bone((HumanBone)i);
            skeleton.Bone((HumanBone)i).SetLocalPositionAndRotation(from.LocalPosition, from.LocalRotation);
        }
    }

    /// <summary>Switches the bodies between simulated with gravity (limp) and kinematic, following the bones.</summary>
    public void SetLimp(bool limp)
    {
        IsLimp = limp;
        foreach (var body in _bodies)
        {
            body.IsKinematic = !limp;
            body.UseGravity = limp;
        }
    }

    /// <summary>Goes limp (creating the bodies if needed) and pushes the hips with an impulse and an equal turning impulse.</summary>
    public void GoLimp(Vector3 impulse)
    {
        if (_bodies.Count == 0)
            CreateBodies();
        SetLimp(true);
        // A figure without its main bones builds no bodies, and then there is nothing to push.
        if (RootBody is { } root)
        {
            root.AddForce(impulse, ForceMode.Impulse);
            root.AddTorque(impulse, ForceMode.Impulse);
        }
        LimitSpin();
    }

    /// <inheritdoc/>
    protected internal override void FixedUpdate()
    {
        if (IsLimp)
            LimitSpin();
    }

    private void LimitSpin()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var spin = body.AngularVelocity;
            float speed = spin.Length();
            if (speed > MaxAngularSpeed)
                body.AngularVelocity = spin * (MaxAngularSpeed / speed);
        }
    }

    private Rigidbody ParentBody(HumanoidSkeleton skeleton, HumanBone bone)
    {
        for (var p = HumanoidLayout.Parent(bone); p is { } parent; p = HumanoidLayout.Parent(parent))
        {
            if (skeleton.Bone(parent).SceneObject.GetComponent<Rigidbody>() is { } body)
                return body;
        }
        return _bodies[0];
    }

    private static Joint AddJoint(SceneObject node, HumanBone bone, Rigidbody parent)
    {
        Joint joint;
        switch (bone)
        {
            case HumanBone.LeftLowerArm or HumanBone.RightLowerArm:
                // Elbows bend the forearm forwards (+X), knees the shin backwards (−X).
                joint = node.AddComponent(new HingeJoint { MinAngle = -5f, MaxAngle = 140f });
                joint.Axis = Vector3.UnitX;
                break;
            case HumanBone.LeftLowerLeg or HumanBone.RightLowerLeg:
                joint = node.AddComponent(new HingeJoint { MinAngle = -140f, MaxAngle = 5f });
                joint.Axis = Vector3.UnitX;
                break;
            default:
            {
                bool limb = bone is HumanBone.LeftUpperArm or HumanBone.RightUpperArm or HumanBone.LeftUpperLeg or HumanBone.RightUpperLeg;
                var ball = node.AddComponent(new BallSocketJoint
                {
                    SwingLimit = limb ? 80f : 25f,
                    TwistMin = limb ? -35f : -25f,
                    TwistMax = limb ? 35f : 25f,
                });
                ball.Axis = bone is HumanBone.Spine or HumanBone.Chest or HumanBone.Neck ? Vector3.UnitY : -Vector3.UnitY;
                joint = ball;
                break;
            }
        }
        joint.Anchor = Vector3.Zero;
        joint.ConnectedBody = parent;
        return joint;
    }
}
