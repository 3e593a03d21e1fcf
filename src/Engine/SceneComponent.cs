using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Quillmoor.Engine.Physics;

namespace Quillmoor.Engine;

/// <summary>
/// Base of every behaviour. Hooks, all optional:
/// <c>Awake</c> once, the first time the object is active in the hierarchy (even while the component is disabled);
/// <c>OnEnable</c>/<c>OnDisable</c> on every change of "object active and component enabled";
/// <c>Start</c> once, before the first <c>FixedUpdate</c> or <c>Update</c>;
/// <c>OnDestroy</c> at the end of the frame of a destroy call, if <c>Awake</c> ran.
/// </summary>
public abstract class SceneComponent
{
    private bool _enabled = true;

    /// <summary>The object the component is on.</summary>
    // AddComponent attaches a component before any of its callbacks run; a component not yet added is not in use.
    public SceneObject SceneObject { get; private set; } = null!;

    /// <summary>The object's scene node.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The object's name.</summary>
    public string Name => SceneObject.Name;

    /// <summary>Whether the component takes part in updates; changes run <c>OnEnable</c>/<c>OnDisable</c> on an active object.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (SceneObject is not null && !IsDestroyed)
                SceneObject.Host.Lifecycle.Sync(this);
        }
    }

    /// <summary>True while the object is active in the hierarchy and the component enabled.</summary>
    public bool IsActiveAndEnabled => IsLive;

    /// <summary>True once the component (or its object) has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool IsLive { get; set; }
    internal bool HasAwoken { get; set; }
    internal bool HasStarted { get; set; }
    internal bool StartQueued { get; set; }
    internal int UpdateSlot { get; set; } = -1;
    internal int FixedUpdateSlot { get; set; } = -1;
    internal int LateUpdateSlot { get; set; } = -1;
    internal int LiveSlot { get; set; } = -1;
    internal List<Routines.Routine>? OwnedRoutines { get; set; }
    internal int PreparedRoutines { get; set; }

    internal void Attach(SceneObject owner) => SceneObject = owner;

    /// <summary>Starts a timed routine owned by this component; its first step runs before this returns.</summary>
    public Routines.Routine StartRoutine(IEnumerator routine) => SceneObject.Host.Routines.Start(routine, this);

    /// <summary>
    /// Starts a timed routine owned by this component like <see cref="StartRoutine"/>, on <paramref name="previous"/>
    /// when that routine of this component has ended and waits nowhere, so a routine started again and again (with a
    /// re-armed body) needs no new routine object. Returns the routine that runs.
    /// </summary>
    public Routines.Routine RestartRoutine(Routines.Routine? previous, IEnumerator routine) =>
        SceneObject.Host.Routines.Restart(previous, routine, this);

    /// <summary>A routine of this component that has not run, for <see cref="RestartRoutine"/> to start later.</summary>
    public Routines.Routine PrepareRoutine() => SceneObject.Host.Routines.Prepare(this);

    /// <summary>Stops a routine of this component; null or finished routines are ignored.</summary>
    public void StopRoutine(Routines.Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
            routine.Stop();
    }

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllRoutines() => SceneObject.Host.Routines.StopAllOwnedBy(this);

    /// <summary>The first component of type T on the same object.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Gets the first component of type T on the same object.</summary>
    public bool TryGetComponent<T>([MaybeNullWhen(false)] out T component) where T : class => SceneObject.TryGetComponent(out component);

    /// <summary>The first T on the object or below it.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>The first T on the object or above it.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Removes and destroys this component at the end of the frame.</summary>
    public void Destroy() => SceneObject.Host.Lifecycle.QueueDestroy(this);

    /// <summary>True when <paramref name="component"/> is not null and not destroyed.</summary>
    public static bool Exists(SceneComponent? component) => component is not null && !component.IsDestroyed;

    /// <summary>Called once when the object first becomes active.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Called whenever the component becomes active and enabled.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Called once before the first update.</summary>
    protected internal virtual void Start() { }

    /// <summary>Called every frame.</summary>
    protected internal virtual void Update() { }

    /// <summary>Called every fixed step.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Called every frame after updates, routines and tweens.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Called whenever the component stops being active and enabled.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Called when the component is destroyed.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Called when the application is paused (true) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Called when the application gains (true) or loses (false) focus.</summary>
    protected internal virtual void OnApplicationFocus(bool focused) { }

    /// <summary>Called once when the application quits.</summary>
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Called when another collider enters a trigger on this object (or this object enters a trigger).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Called when another collider leaves a trigger on this object (or this object leaves one).</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Called when a solid contact begins.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Called when a solid contact ends.</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <inheritdoc/>
    public override string ToString() => SceneObject is null ? GetType().Name : $"{SceneObject.Name} ({GetType().Name})";
}
