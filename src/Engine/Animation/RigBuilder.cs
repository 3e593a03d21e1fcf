namespace Quillmoor.Engine.Animation;

/// <summary>
/// Solves IK rig layers, bottom first, on the character it sits on, after animation: the <see cref="AnimationSystem"/>
/// runs it in the late-update phase, after the components' <c>LateUpdate</c>. Bones a constraint turns that no animator
/// or clip player on the same object drives are put back to their rest pose before each solve, so IK never accumulates.
/// </summary>
public sealed class RigBuilder : SceneComponent
{
    private readonly List<Rig> _layers = new();
    private readonly List<Transform> _restBones = new();
    private readonly List<BonePose> _rest = new();
    private bool _built;
    private int _bindingVersion;
    private Animator? _animator;
    private ClipPlayer? _player;

    internal int SystemSlot { get; set; } = -1;

    /// <summary>The rig layers in solve order; found below this object on first solve when none were added.</summary>
    public List<Rig> Layers => _layers;

    /// <summary>Finds the rigs' constraints again (after adding or removing some).</summary>
    public void Build()
    {
        if (_layers.Count == 0)
            SceneObject.GetComponentsInChildren(_layers, includeInactive: true);
        foreach (var rig in _layers)
            rig.Collect();
        _animator = GetComponent<Animator>();
        _player = _animator is null ? GetComponent<ClipPlayer>() : null;
        _bindingVersion = _animator?.BindingVersion ?? 0;

        var bones = new List<Transform>();
        foreach (var rig in _layers)
        {
            foreach (var c in rig.Constraints)
                c.CollectBones(bones);
        }
        // Keep rest poses already taken, so a rebuild after IK ran does not take a solved pose for the rest pose.
        var oldBones = new List<Transform>(_restBones);
        var oldRest = new List<BonePose>(_rest);
        _restBones.Clear();
        _rest.Clear();
        foreach (var bone in bones)
        {
            if (_restBones.Contains(bone) || _animator?.Drives(bone) == true || _player?.Drives(bone) == true)
                continue;
            int old = oldBones.IndexOf(bone);
            _restBones.Add(bone);
            _rest.Add(old >= 0 ? oldRest[old] : BonePose.Of(bone));
        }
        _built = true;
    }

    /// <summary>Puts undriven bones back to rest and applies every rig layer by its weight; the module calls it each frame.</summary>
    public void Solve()
    {
        if (!_built || (_animator is not null && _animator.BindingVersion != _bindingVersion))
            Build();
        for (int i = 0; i < _restBones.Count; i++)
        {
            var p = _rest[i];
            _restBones[i].SetLocalPositionAndRotation(p.Position, p.Rotation);
        }
        for (int l = 0; l < _layers.Count; l++)
        {
            var rig = _layers[l];
            if (rig.Weight <= 0f || !rig.IsActiveAndEnabled)
                continue;
            var constraints = rig.Constraints;
            for (int c = 0; c < constraints.Count; c++)
            {
                var constraint = constraints[c];
                float w = rig.Weight * constraint.Weight;
                if (w > 0f && constraint.Enabled)
                    constraint.Solve(w);
            }
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => AnimationSystem.Of(SceneObject.Host).Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => AnimationSystem.Of(SceneObject.Host).Remove(this);
}
