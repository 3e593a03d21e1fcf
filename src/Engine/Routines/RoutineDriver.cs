using System.Collections;

namespace Quillmoor.Engine.Routines;

/// <summary>
/// Steps the timed routines of one host. Waits for the next frame, for seconds and for conditions are polled in
/// the routine pass of each frame; fixed-step and end-of-frame waits resume in their own passes. A routine never
/// resumes in the same pass of the same frame it yielded in.
/// </summary>
public sealed class RoutineDriver
{
    private readonly EngineHost _host;
    private readonly List<Routine> _polled = new(256);
    private readonly List<Routine> _endOfFrame = new(64);
    private readonly List<Routine> _fixedStep = new(64);
    private const double TimeTolerance = 1e-6;

    internal RoutineDriver(EngineHost host) => _host = host;

    /// <summary>Number of routines currently running.</summary>
    public int RunningCount { get; private set; }

    /// <summary>Starts a routine; its first step runs before this returns. An owner must be active in the hierarchy.</summary>
    public Routine Start(IEnumerator body, SceneComponent? owner = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Launch(new Routine(this, body, owner));
    }

    /// <summary>
    /// Starts a routine like <see cref="Start"/>, running it on <paramref name="previous"/> when that routine has
    /// finished, is no longer queued and has the same owner; otherwise on a new one. Returns the routine that runs.
    /// Only for a caller that alone holds <paramref name="previous"/>: it lets routines that start again and again
    /// (pooled delayed calls) run without a new routine object each time.
    /// </summary>
    public Routine Restart(Routine? previous, IEnumerator body, SceneComponent? owner = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (previous is null || !previous.CanRestart(this, owner))
            return Launch(new Routine(this, body, owner));
        previous.Rearm(body);
        return Launch(previous);
    }

    /// <summary>
    /// A routine of <paramref name="owner"/> that has not run, to be started by <see cref="Restart"/>: an owner that
    /// starts one routine again and again makes it when it is built, so not even its first start in play allocates.
    /// The owner's list of running routines gets room for it too.
    /// </summary>
    public Routine Prepare(SceneComponent? owner = null)
    {
        if (owner is not null)
        {
            var owned = owner.OwnedRoutines ??= new List<Routine>(2);
            // Room for every prepared routine and two started otherwise.
            owned.EnsureCapacity(++owner.PreparedRoutines + 2);
        }
        return Routine.Prepared(this, owner);
    }

    private Routine Launch(Routine routine)
    {
        var owner = routine.Owner;
        RunningCount++;
        if (owner is not null)
        {
            if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
            {
                _host.Log.Error($"Routine not started: {owner} is not active.");
                routine.Finish();
                return routine;
            }
            (owner.OwnedRoutines ??= new List<Routine>(2)).Add(routine);
        }
        Resume(routine);
        return routine;
    }

    /// <summary>Stops every routine owned by a component.</summary>
    public void StopAllOwnedBy(SceneComponent owner)
    {
        var owned = owner.OwnedRoutines;
        if (owned is null)
            return;
        for (int i = owned.Count - 1; i >= 0; i--)
        {
            if (i < owned.Count)
                owned[i].Stop();
        }
    }

    internal void OnFinished(Routine routine)
    {
        RunningCount--;
        routine.Owner?.OwnedRoutines?.Remove(routine);
    }

    internal void Resume(Routine r)
    {
        r.Wait = Routine.WaitKind.None;
        r.Child = null;
        if (r.Owner is { } owner && (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy))
        {
            r.Stop();
            return;
        }
        bool more;
        r.Stepping = true;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            _host.Log.Error($"Routine of {(object?)r.Owner ?? "host"} threw: {e}");
            r.Finish();
            return;
        }
        finally
        {
            r.Stepping = false;
        }
        if (!more)
        {
            r.Finish();
            return;
        }
        // Stopped during its own step: it waits for nothing more (and may be restarted later).
        if (!r.IsRunning)
            return;
        Schedule(r, r.Body.Current);
    }

    private void Schedule(Routine r, object? instruction)
    {
        var clock = _host.Clock;
        r.YieldFrame = clock.FrameCount;
        switch (instruction)
        {
            case null:
                Enqueue(_polled, r, Routine.WaitKind.NextFrame);
                break;
            case WaitForSeconds w:
                r.ResumeAt = clock.GameTime + w.Seconds;
                Enqueue(_polled, r, Routine.WaitKind.GameSeconds);
                break;
            case WaitForSecondsRealtime w:
                r.ResumeAt = clock.UnscaledTime + w.Seconds;
                Enqueue(_polled, r, Routine.WaitKind.RealSeconds);
                break;
            case ICustomWait custom:
                r.CustomWait = custom;
                Enqueue(_polled, r, Routine.WaitKind.Custom);
                break;
            case WaitForEndOfFrame:
                Enqueue(_endOfFrame, r, Routine.WaitKind.EndOfFrame);
                break;
            case WaitForFixedUpdate:
                Enqueue(_fixedStep, r, Routine.WaitKind.FixedStep);
                break;
            case Routine other:
                if (!other.IsRunning)
                {
                    Resume(r);
                    break;
                }
                r.Wait = Routine.WaitKind.Routine;
                other.AddWaiter(r);
                break;
            case IEnumerator nested:
                // A yielded iterator runs as part of this routine: stopping the parent stops it too.
                var child = new Routine(this, nested, r.Owner);
                RunningCount++;
                r.Owner?.OwnedRoutines?.Add(child);
                r.Wait = Routine.WaitKind.Routine;
                r.Child = child;
                child.AddWaiter(r);
                Resume(child);
                break;
            default:
                Enqueue(_polled, r, Routine.WaitKind.NextFrame);
                break;
        }
    }

    private static void Enqueue(List<Routine> list, Routine r, Routine.WaitKind kind)
    {
        r.Wait = kind;
        r.Queued = true;
        list.Add(r);
    }

    /// <summary>Resumes routines waiting for the next frame, for seconds or for a condition.</summary>
    internal void RunPolled() => RunList(_polled, polled: true);

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    internal void RunEndOfFrame() => RunList(_endOfFrame, polled: false);

    /// <summary>Resumes routines waiting for the fixed step.</summary>
    internal void RunFixedStep() => RunList(_fixedStep, polled: false);

    private void RunList(List<Routine> list, bool polled)
    {
        int count = list.Count;
        if (count == 0)
            return;
        int write = 0;
        for (int i = 0; i < count; i++)
        {
            var r = list[i];
            r.Queued = false;
            if (!r.IsRunning || !IsWaitingIn(r, list))
                continue;
            if (polled && !IsReady(r))
            {
                r.Queued = true;
                list[write++] = r;
                continue;
            }
            Resume(r);
        }
        // Routines that yielded again during this pass were appended after the old entries.
        int appended = list.Count - count;
        for (int k = 0; k < appended; k++)
            list[write + k] = list[count + k];
        list.RemoveRange(write + appended, list.Count - (write + appended));
    }

    private bool IsWaitingIn(Routine r, List<Routine> list) => r.Wait switch
    {
        Routine.WaitKind.EndOfFrame => list == _endOfFrame,
        Routine.WaitKind.FixedStep => list == _fixedStep,
        Routine.WaitKind.NextFrame or Routine.WaitKind.GameSeconds or Routine.WaitKind.RealSeconds or Routine.WaitKind.Custom => list == _polled,
        _ => false,
    };

    private bool IsReady(Routine r)
    {
        var clock = _host.Clock;
        if (clock.FrameCount <= r.YieldFrame)
            return false;
        switch (r.Wait)
        {
            case Routine.WaitKind.GameSeconds:
                return clock.GameTime + TimeTolerance >= r.ResumeAt;
            case Routine.WaitKind.RealSeconds:
                return clock.UnscaledTime + TimeTolerance >= r.ResumeAt;
            case Routine.WaitKind.Custom:
                try
                {
                    // A custom wait is always made with its condition.
                    return !r.CustomWait!.KeepWaiting;
                }
                catch (Exception e)
                {
                    _host.Log.Error($"Wait condition of routine of {(object?)r.Owner ?? "host"} threw: {e}");
                    r.Finish();
                    return false;
                }
            default:
                return true;
        }
    }
}
