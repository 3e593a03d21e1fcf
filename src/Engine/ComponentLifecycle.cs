/*
 * Keeps the flags on each component (awoken, live, started, destroyed) in step with the lists that
 * the passes walk. Sync decides whether a component is live; going live registers it in the live
 * list, in the update lists its type has hooks for and, before its first start, in the pending
 * starts. RunPendingStarts has to run before a newly enabled component can take part in the update
 * passes, because RunPass skips whatever has not started. Destruction is queued by QueueDestroy
 * and carried out by FlushDestroyQueue, though DestroyNow can also be called directly. Hooks may
 * call back into this class at almost any point, so flags are set before the hook they guard and
 * walks use snapshots, indices or marked passes.
 */
using Quillmoor.Engine.Diagnostics;

namespace Quillmoor.Engine;

/// <summary>
/// Runs the life-cycle hooks of one host's components: activation changes, pending starts, the update
/// passes, application signals and deferred destruction. An exception in a hook is logged with the
/// component's name and the pass goes on.
/// </summary>
internal sealed class ComponentLifecycle
{
    private readonly EngineHost _host;
    private readonly ComponentList _updaters = new(ComponentList.SlotKind.Update);
    private readonly ComponentList _fixedUpdaters = new(ComponentList.SlotKind.FixedUpdate);
    private readonly ComponentList _lateUpdaters = new(ComponentList.SlotKind.LateUpdate);
    private readonly ComponentList _live = new(ComponentList.SlotKind.Live);
    /// <summary>
    /// A component has StartQueued set while it waits here. Disabling it leaves the entry in place,
    /// and RunPendingStarts sorts that out.
    /// </summary>
    private readonly List<SceneComponent> _pendingStarts = new(256);
    /// <summary>
    /// Holds scene objects and single components together, so both are destroyed in the order they
    /// were queued.
    /// </summary>
    private readonly List<object> _destroyQueue = new();
    /// <summary>
    /// Pools of spare lists rather than one shared list, because walks nest: CallDestroyHooks holds
    /// its children's snapshot while it recurses into them.
    /// </summary>
    private readonly SpareLists<Transform> _transformSnapshots = new();
    private readonly SpareLists<SceneComponent> _componentSnapshots = new();

    public ComponentLifecycle(EngineHost host) => _host = host;

    public int LiveCount => _live.ItemCount;

    /// <summary>Slots of the live list in use, holes included.</summary>
    internal int LiveSlotCount => _live.Count;

    /// <summary>Brings one component's hooks in line with "object active and component enabled".</summary>
    public void Sync(SceneComponent c)
    {
        var obj = c.SceneObject;
        if (c.IsDestroyed)
            return;
        if (obj.ActiveInHierarchy && !c.HasAwoken)
        {
            // Set before the hook, so a Sync made from within Awake does not run it again, and an
            // Awake that throws is not retried. Awake needs only an active object; a disabled
            // component gets it too.
            c.HasAwoken = true;
            Call(c, static x => x.Awake(), "Awake");
        }
        // Worked out after Awake, which may itself have disabled the component or deactivated the
        // object.
        bool shouldBeLive = obj.ActiveInHierarchy && c.Enabled && !c.IsDestroyed;
        if (shouldBeLive && !c.IsLive)
        {
            // Live and registered before OnEnable runs, so if that hook disables the component,
            // the nested Sync sees it live and runs OnDisable.
            c.IsLive = true;
            Register(c);
            Call(c, static x => x.OnEnable(), "OnEnable");
        }
        else if (!shouldBeLive && c.IsLive)
        {
            c.IsLive = false;
            Unregister(c);
            // Routines belong to the object: they end when it leaves the hierarchy, not when only the component is disabled.
            if (!obj.ActiveInHierarchy)
                _host.Routines.StopAllOwnedBy(c);
            Call(c, static x => x.OnDisable(), "OnDisable");
        }
        else if (!obj.ActiveInHierarchy)
        {
            // Reached when the component was not live to begin with. For example, disabling only
            // the component leaves its routines running; deactivating the object later comes here
            // and ends them.
            _host.Routines.StopAllOwnedBy(c);
        }
    }

    /// <summary>Syncs every component of an object whose effective activity changed.</summary>
    public void SyncObject(SceneObject obj)
    {
        if (obj.Components.Count == 0)
            return;
        // Hooks may add or remove components while the loop runs, so it walks a copy.
        var snapshot = RentComponents(obj.Components);
        try
        {
            foreach (var c in snapshot)
            {
                // A hook earlier in the pass may have flipped the object again; Sync reads the current state.
                if (c.SceneObject == obj)
                    Sync(c);
            }
        }
        finally
        {
            ReturnComponents(snapshot);
        }
    }

    /// <summary>Runs <c>Start</c> for every live component that has not started yet.</summary>
    public void RunPendingStarts()
    {
        // Starts may enable further components; they join this same pass.
        for (int i = 0; i < _pendingStarts.Count; i++)
        {
            var c = _pendingStarts[i];
            // Cleared before the check below, so a component disabled ahead of its start can be
            // queued again by Register when it is next enabled.
            c.StartQueued = false;
            if (!c.IsLive || c.HasStarted)
                continue;
            c.HasStarted = true;
            Call(c, static x => x.Start(), "Start");
        }
        _pendingStarts.Clear();
    }

    public void RunFixedUpdate() => RunPass(_fixedUpdaters, static c => c.FixedUpdate(), "FixedUpdate");

    public void RunUpdate() => RunPass(_updaters, static c => c.Update(), "Update");

    public void RunLateUpdate() => RunPass(_lateUpdaters, static c => c.LateUpdate(), "LateUpdate");

    public void BroadcastPause(bool paused) => Broadcast(c => c.OnApplicationPause(paused), "OnApplicationPause");

    public void BroadcastFocus(bool focused) => Broadcast(c => c.OnApplicationFocus(focused), "OnApplicationFocus");

    public void BroadcastQuit() => Broadcast(static c => c.OnApplicationQuit(), "OnApplicationQuit");

    public void QueueDestroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyPending)
            return;
        if (obj.IsTemplatePrototype)
        {
            _host.Log.Error($"Template '{obj.Name}' cannot be destroyed; destroy its copies instead.");
            return;
        }
        // Makes a second request for the same object return early. Components have no such mark
        // and may be queued twice; DestroyComponentNow ignores the repeat.
        obj.IsDestroyPending = true;
        _destroyQueue.Add(obj);
    }

    public void QueueDestroy(SceneComponent component)
    {
        if (component.IsDestroyed)
            return;
        _destroyQueue.Add(component);
    }

    /// <summary>Destroys everything queued this frame, including what <c>OnDestroy</c> hooks queue.</summary>
    public void FlushDestroyQueue()
    {
        // Count is read again on each round, so entries that hooks append are handled in this same
        // flush.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject obj:
                    DestroyNow(obj);
                    break;
                case SceneComponent c:
                    DestroyComponentNow(c);
                    break;
            }
        }
        _destroyQueue.Clear();
    }

    /// <summary>Destroys an object and its descendants now: <c>OnDisable</c> where live, then <c>OnDestroy</c> where awoken.</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroying)
            return;
        // Stops a hook that destroys the same object again from re-entering. The hooks below run
        // while the object still has its parent and scene, and only afterwards is the subtree
        // marked destroyed.
        obj.IsDestroying = true;
        obj.RefreshActivation();
        CallDestroyHooks(obj);
        obj.Transform.Parent?.Children.Remove(obj.Transform);
        obj.DetachFromScene();
        MarkDestroyed(obj);
    }

    /// <summary>
    /// Copies the children so that hooks can change the hierarchy during a walk. The caller hands
    /// the list back through ReturnSnapshot.
    /// </summary>
    public List<Transform> RentSnapshot(List<Transform> source)
    {
        var list = _transformSnapshots.Rent();
        list.AddRange(source);
        return list;
    }

    public void ReturnSnapshot(List<Transform> list) => _transformSnapshots.Return(list);

    private List<SceneComponent> RentComponents(IReadOnlyList<SceneComponent> source)
    {
        var list = _componentSnapshots.Rent();
        for (int i = 0; i < source.Count; i++)
            list.Add(source[i]);
        return list;
    }

    private void ReturnComponents(List<SceneComponent> list) => _componentSnapshots.Return(list);

    /// <summary>
    /// Runs OnDestroy on the object's own components first, then goes down into its children.
    /// Components that never awoke are skipped.
    /// </summary>
    private void CallDestroyHooks(SceneObject obj)
    {
        var snapshot = RentComponents(obj.Components);
        foreach (var c in snapshot)
        {
            if (c.HasAwoken && !c.IsDestroyed)
                Call(c, static x => x.OnDestroy(), "OnDestroy");
        }
        ReturnComponents(snapshot);
        var children = RentSnapshot(obj.Transform.Children);
        foreach (var child in children)
            CallDestroyHooks(child.SceneObject);
        ReturnSnapshot(children);
    }

    /// <summary>
    /// Runs after the hooks of the whole subtree, so no OnDestroy there finds a sibling or child
    /// already marked by this step.
    /// </summary>
    private void MarkDestroyed(SceneObject obj)
    {
        // By index: foreach over the read-only list would box an enumerator for every destroyed object.
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            c.IsDestroyed = true;
            _host.Routines.StopAllOwnedBy(c);
        }
        foreach (var child in obj.Transform.Children)
            MarkDestroyed(child.SceneObject);
        obj.MarkDestroyed();
    }

    private void DestroyComponentNow(SceneComponent c)
    {
        if (c.IsDestroyed)
            return;
        if (c.IsLive)
        {
            c.IsLive = false;
            Unregister(c);
            Call(c, static x => x.OnDisable(), "OnDisable");
        }
        _host.Routines.StopAllOwnedBy(c);
        if (c.HasAwoken)
            Call(c, static x => x.OnDestroy(), "OnDestroy");
        // Set only after both hooks, which therefore still see the component attached to its
        // object and not destroyed.
        c.IsDestroyed = true;
        c.SceneObject.RemoveComponent(c);
    }

    private void Register(SceneComponent c)
    {
        _live.Add(c);
        // The mask depends on the type alone. A component with just the Update bit joins the live
        // list and the updaters, and the other two passes never visit it.
        var mask = HookMaskCache.Of(c.GetType());
        if ((mask & HookMask.Update) != 0)
            _updaters.Add(c);
        if ((mask & HookMask.FixedUpdate) != 0)
            _fixedUpdaters.Add(c);
        if ((mask & HookMask.LateUpdate) != 0)
            _lateUpdaters.Add(c);
        // A component that has started once is not queued again when re-enabled, so Start runs at
        // most once.
        if (!c.HasStarted && !c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStarts.Add(c);
        }
    }

    /// <summary>
    /// Takes the component out of all four lists without looking at its mask, so Remove must accept
    /// one that a list does not hold.
    /// </summary>
    private void Unregister(SceneComponent c)
    {
        _live.Remove(c);
        _updaters.Remove(c);
        _fixedUpdaters.Remove(c);
        _lateUpdaters.Remove(c);
    }

    private void RunPass(ComponentList list, Action<SceneComponent> hook, string name)
    {
        // Fixed before the first hook: with 3 slots in use, a component that a hook adds in a
        // fourth waits for the next pass. A slot emptied during the pass reads as null.
        int count = list.Count;
        list.BeginPass();
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = list[i];
                // Components enabled after this frame's starts wait for the next frame.
                if (c is null || !c.HasStarted)
                    continue;
                try
                {
                    hook(c);
                }
                catch (Exception e)
                {
                    _host.Log.Error($"{name} of {c} threw: {e}");
                }
            }
        }
        finally
        {
            list.EndPass();
        }
    }

    /// <summary>
    /// Reaches the live components whatever their hook mask and, unlike RunPass, also those whose
    /// Start has not run yet.
    /// </summary>
    private void Broadcast(Action<SceneComponent> hook, string name)
    {
        int count = _live.Count;
        _live.BeginPass();
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = _live[i];
                if (c is not null)
                    Call(c, hook, name);
            }
        }
        finally
        {
            _live.EndPass();
        }
    }

    /// <summary>
    /// Swallows the exception after logging it, so the caller's remaining steps still happen; a
    /// throwing OnDestroy, for instance, does not keep DestroyComponentNow from removing the
    /// component.
    /// </summary>
    private void Call(SceneComponent c, Action<SceneComponent> hook, string name)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            _host.Log.Error($"{name} of {c} threw: {e}");
        }
    }
}
