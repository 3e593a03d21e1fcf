using Quillmoor.Engine.Diagnostics;
namespace Quillmoor.Engine.Animation;

/// <summary>
/// The frame-loop module that runs animation: in the update phase (after components' <c>Update</c>, routines and
/// tweens) it evaluates every enabled <see cref="Animator"/> and <see cref="ClipPlayer"/>; in the late-update phase
/// (after components' <c>LateUpdate</c>) it solves every <see cref="RigBuilder"/>'s IK on the fresh pose. Added to the
/// host by the first animation component enabled.
/// </summary>
public sealed class AnimationSystem : IEngineModule
{
    private readonly EngineHost _host;
    private readonly SlotList<Animator> _animators = new((a, slot) => a.SystemSlot = slot, a => a.SystemSlot);
    private readonly SlotList<ClipPlayer> _players = new((p, slot) => p.SystemSlot = slot, p => p.SystemSlot);
    private readonly SlotList<RigBuilder> _rigs = new((r, slot) => r.SystemSlot = slot, r => r.SystemSlot);

    private AnimationSystem(EngineHost host) => _host = host;

    /// <summary>The host's animation module, added when missing.</summary>
    public static AnimationSystem Of(EngineHost host) => host.GetModule<AnimationSystem>() ?? host.AddModule(new AnimationSystem(host));

    /// <summary>Number of animators evaluated each frame.</summary>
    public int AnimatorCount => _animators.Count;

    internal void Add(Animator a) => _animators.Add(a);

    internal void Remove(Animator a) => _animators.Remove(a);

    internal void Add(ClipPlayer p) => _players.Add(p);

    internal void Remove(ClipPlayer p) => _players.Remove(p);

    internal void Add(RigBuilder r) => _rigs.Add(r);

    internal void Remove(RigBuilder r) => _rigs.Remove(r);

    /// <inheritdoc/>
    public void Update()
    {
        float dt = _host.Clock.DeltaTime;
        float unscaled = _host.Clock.UnscaledDeltaTime;
        _animators.BeginPass();
        for (int i = 0; i < _animators.Items.Count; i++)
        {
            var a = _animators.Items[i];
            if (a is null)
                continue;
            try
            {
                a.Evaluate(a.UseUnscaledTime ? unscaled : dt);
            }
            catch (Exception e)
            {
                _host.Log.Error($"Animator on '{a.Name}' threw: {e}");
            }
        }
        _animators.EndPass();
        _players.BeginPass();
        for (int i = 0; i < _players.Items.Count; i++)
        {
            var p = _players.Items[i];
            if (p is null)
                continue;
            try
            {
                p.Tick(p.UseUnscaledTime ? unscaled : dt);
            }
            catch (Exception e)
            {
                _host.Log.Error($"Clip player on '{p.Name}' threw: {e}");
            }
        }
        _players.EndPass();
    }

    /// <inheritdoc/>
    public void LateUpdate()
    {
        _rigs.BeginPass();
        for (int i = 0; i < _rigs.Items.Count; i++)
        {
            var r = _rigs.Items[i];
            if (r is null)
                continue;
            try
            {
                r.Solve();
            }
            catch (Exception e)
            {
                _host.Log.Error($"Rig on '{r.Name}' threw: {e}");
            }
        }
        _rigs.EndPass();
    }
}
