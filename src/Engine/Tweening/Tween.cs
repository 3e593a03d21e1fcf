namespace Quillmoor.Engine.Tweening;

/// <summary>
/// A running animation over time: a value tween (<see cref="Tweener{T}"/>), a <see cref="Sequence"/>, a jump, an
/// added rotation or a delayed call. Tweens come from the <see cref="TweenManager"/> pool and go back to it once
/// killed, so keep a <see cref="TweenHandle"/> (not the tween) past the frame it was made in.
/// </summary>
public abstract class Tween
{
    // TweenManager.Rent sets it before handing a tween out, and tweens are only made there (the pools need new()).
    internal TweenManager Manager { get; set; } = null!;
    internal int Version { get; set; }
    internal Sequence? Parent { get; set; }
    internal double LastTime { get; set; }
    internal bool Listed { get; set; }
    internal bool Pooled { get; set; }

    internal float EaseOvershoot { get; set; } = float.NaN;
    internal float EasePeriod { get; set; } = float.NaN;
    internal Func<float, float>? CustomEase { get; set; }
    internal bool AutoKillValue { get; set; } = true;

    internal Action? OnStartAction { get; set; }
    internal Action? OnUpdateAction { get; set; }
    internal Action? OnStepCompleteAction { get; set; }
    internal Action? OnCompleteAction { get; set; }
    internal Action? OnKillAction { get; set; }

    internal bool Playing { get; set; }
    internal bool Started { get; set; }
    internal bool Captured { get; set; }
    internal bool Firing { get; set; }
    internal float DelayLeft { get; set; }
    internal int Loop { get; set; }

    /// <summary>The identifier set with <c>SetId</c>, for look-ups.</summary>
    public object? Id { get; internal set; }

    /// <summary>The object this tween animates (shortcut tweens set it), for look-ups and the destroyed-target check.</summary>
    public object? Target { get; internal set; }

    /// <summary>Seconds of one loop (known from the start for speed-based tweens).</summary>
    public float Duration { get; internal set; }

    /// <summary>Seconds waited before the first start.</summary>
    public float Delay { get; internal set; }

    /// <summary>Number of loops; −1 is endless.</summary>
    public int Loops { get; internal set; } = 1;

    /// <summary>How loops follow each other.</summary>
    public LoopType LoopType { get; internal set; }

    /// <summary>The ease.</summary>
    public Ease Ease { get; internal set; }

    /// <summary>The clock that drives it.</summary>
    public TweenClock Clock { get; internal set; }

    /// <summary>True until the tween is killed (a completed tween with auto-kill is killed at once).</summary>
    public bool IsActive { get; internal set; }

    /// <summary>True while active and not paused.</summary>
    public bool IsPlaying => IsActive && Playing;

    /// <summary>True once the last loop has reached its end.</summary>
    public bool IsComplete { get; internal set; }

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => IsComplete ? Math.Max(Loops, 1) : Loop;

    /// <summary>Seconds elapsed in the current loop.</summary>
    public float Elapsed { get; internal set; }

    /// <summary>Seconds of all loops without the delay; infinity when endless.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    internal bool IsLive => IsActive && (Parent is null || Parent.IsLive);

    internal Tween Root => Parent is null ? this : Parent.Root;

    /// <summary>Progress in [0, 1] of the current loop, or of all loops when <paramref name="includeLoops"/> (the loop for endless tweens).</summary>
    public float ElapsedPercentage(bool includeLoops = true)
    {
        if (Duration <= 0f)
            return IsComplete ? 1f : 0f;
        if (!includeLoops || Loops < 0)
            return Elapsed / Duration;
        return (Loop * Duration + Elapsed) / (Loops * Duration);
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end (firing its callbacks). Endless tweens are only killed.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        if (Parent is not null)
        {
            Manager.Log.Warning("A tween inside a sequence cannot be killed on its own; kill the sequence.");
            return;
        }
        if (complete && Loops >= 0)
            CompleteInternal();
        KillInternal();
    }

    /// <summary>Jumps to the end of the last loop, firing update and completion callbacks; endless tweens ignore it.</summary>
    public void Complete()
    {
        if (!IsActive || Parent is not null || Loops < 0)
            return;
        CompleteInternal();
        if (IsActive && AutoKillValue)
            KillInternal();
    }

    /// <summary>Stops advancing until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (Parent is null)
            Playing = false;
    }

    /// <summary>Resumes a paused tween.</summary>
    public void Play()
    {
        if (!IsActive || Parent is not null || Playing)
            return;
        Playing = true;
        LastTime = Manager.Now(Clock);
    }

    /// <summary>Pauses a playing tween or plays a paused one.</summary>
    public void TogglePause()
    {
        if (Playing)
            Pause();
        else
            Play();
    }

    /// <summary>Goes back to the start (values included) and plays again, waiting the delay again if asked.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!IsActive || Parent is not null)
            return;
        DelayLeft = includeDelay ? Delay : 0f;
        Playing = true;
        LastTime = Manager.Now(Clock);
        if (Started)
            Rewind();
    }

    /// <summary>Captures start values (and a speed-based duration) the first time the tween starts.</summary>
    internal virtual void CaptureValues() { }

    /// <summary>Sets the animated value for a loop and a time fraction of that loop, before yoyo and ease.</summary>
    internal abstract void ApplyAt(int loop, float fraction);

    /// <summary>True when the duration follows from the start value (speed-based tweens).</summary>
    internal virtual bool DurationKnownOnlyAtStart => false;

    /// <summary>True for tweens that must see every loop boundary (sequences).</summary>
    internal virtual bool NeedsLoopBoundaries => false;

    /// <summary>Called for each loop that ends while moving forward, before the new position is applied.</summary>
    internal virtual void OnLoopEnded(int loop, bool fire) { }

    /// <summary>True when this tween animates <paramref name="target"/>.</summary>
    internal virtual bool Involves(object target) => Target is not null && ReferenceEquals(Target, target);

    /// <summary>True when this tween animates something in the hierarchy under <paramref name="root"/>.</summary>
    internal virtual bool InvolvesHierarchy(Transform root) => TweenTargets.IsInHierarchy(Target, root);

    /// <summary>Puts the values back at the start of the first loop without callbacks.</summary>
    internal virtual void Rewind()
    {
        Loop = 0;
        Elapsed = 0f;
        IsComplete = false;
        Firing = false;
        SafeApply(0, 0f);
    }

    /// <summary>Back to a blank state for the pool; subclasses drop their references and call this.</summary>
    internal virtual void ResetForPool()
    {
        Version++;
        Parent = null;
        Duration = 0f;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.Unset;
        EaseOvershoot = float.NaN;
        EasePeriod = float.NaN;
        CustomEase = null;
        Clock = TweenClock.GameTime;
        Id = null;
        Target = null;
        AutoKillValue = true;
        OnStartAction = OnUpdateAction = OnStepCompleteAction = OnCompleteAction = OnKillAction = null;
        IsActive = Playing = Started = Captured = IsComplete = false;
        DelayLeft = 0f;
        Loop = 0;
        Elapsed = 0f;
    }

    /// <summary>Eased progress for a loop and time fraction, with yoyo loops played backwards.</summary>
    internal float Progress(int loop, float fraction)
    {
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
            fraction = 1f - fraction;
        return CustomEase is null ? Eases.Evaluate(Ease, fraction, EaseOvershoot, EasePeriod) : CustomEase(fraction);
    }

    /// <summary>How many whole changes an incremental loop has added.</summary>
    internal int IncrementalSteps(int loop) => LoopType == LoopType.Incremental ? loop : 0;

    /// <summary>Advances a top-level tween by <paramref name="dt"/> seconds of its clock.</summary>
    internal void AdvanceBy(float dt)
    {
        if (!IsActive || !Playing)
            return;
        if (TweenTargets.IsDead(Target))
        {
            KillInternal();
            return;
        }
        if (DelayLeft > 0f)
        {
            DelayLeft -= dt;
            if (DelayLeft > 0f)
                return;
            dt = -DelayLeft;
            DelayLeft = 0f;
        }
        if (!Started && !Startup(true))
            return;
        if (IsComplete)
            return;
        Move(dt, true);
        if (IsActive && IsComplete && AutoKillValue)
            KillInternal();
    }

    /// <summary>Positions a tween nested in a sequence at <paramref name="localTime"/> seconds after its slot begins (the delay included).</summary>
    internal void GotoLocal(float localTime, bool fire)
    {
        float elapsed = localTime - Delay;
        if (elapsed < 0f)
        {
            if (Started && (Loop > 0 || Elapsed > 0f || IsComplete))
                Rewind();
            return;
        }
        if (!Started && !Startup(fire))
            return;
        GotoElapsed(elapsed, fire);
    }

    internal bool Startup(bool fire)
    {
        int v = Version;
        Started = true;
        if (!Captured)
        {
            Captured = true;
            if (!SafeCapture())
                return false;
        }
        return !fire || Invoke(OnStartAction, v);
    }

    internal void CompleteInternal()
    {
        DelayLeft = 0f;
        if (!Started && !Startup(true))
            return;
        if (!IsComplete)
            GotoElapsed(FullDuration, true);
    }

    internal void KillInternal()
    {
        if (!IsActive)
            return;
        IsActive = false;
        Playing = false;
        var onKill = OnKillAction;
        if (onKill is not null)
        {
            try
            {
                onKill();
            }
            catch (Exception e)
            {
                Manager.Log.Error($"Tween kill callback threw: {e}");
            }
        }
    }

    private void Move(float dt, bool fire)
    {
        float dur = Duration;
        int loop = Loop;
        float pos = Elapsed + dt;
        int crossed = 0;
        bool atEnd = false;
        if (dur <= 0f)
        {
            atEnd = true;
            pos = 0f;
        }
        else if (pos + TimeTolerance >= dur)
        {
            int n = (int)((pos + TimeTolerance) / dur);
            if (n < 1)
                n = 1;
            if (Loops >= 0 && (long)loop + n >= Loops)
            {
                crossed = Loops - 1 - loop;
                loop = Loops - 1;
                pos = dur;
                atEnd = true;
            }
            else
            {
                crossed = n;
                loop += n;
                pos = Math.Clamp(pos - n * dur, 0f, dur);
            }
        }
        Arrive(loop, pos, crossed, atEnd, fire);
    }

    // Frame deltas summed in floats fall a hair short of round durations (15 × 0.02 s < 0.3 s); without the
    // tolerance a tween would end one frame late.
    private const float TimeTolerance = 1e-5f;

    internal void GotoElapsed(float elapsed, bool fire)
    {
        float dur = Duration;
        if (elapsed < 0f)
            elapsed = 0f;
        int loop;
        float pos;
        bool atEnd = false;
        if (dur <= 0f)
        {
            loop = 0;
            pos = 0f;
            atEnd = true;
        }
        else if (elapsed + TimeTolerance >= FullDuration)
        {
            loop = Loops - 1;
            pos = dur;
            atEnd = true;
        }
        else
        {
            loop = (int)((elapsed + TimeTolerance) / dur);
            pos = Math.Clamp(elapsed - loop * dur, 0f, dur);
        }
        bool backward = loop < Loop || (loop == Loop && pos < Elapsed);
        if (backward)
        {
            IsComplete = false;
            Arrive(loop, pos, 0, false, fire);
            return;
        }
        Arrive(loop, pos, loop - Loop, atEnd, fire);
    }

    private void Arrive(int loop, float pos, int crossed, bool atEnd, bool fire)
    {
        int v = Version;
        if (crossed > 0 && NeedsLoopBoundaries)
        {
            int first = Loop;
            for (int i = 0; i < crossed; i++)
            {
                OnLoopEnded(first + i, fire);
                if (!Alive(v))
                    return;
                Loop = first + i + 1;
            }
        }
        Loop = loop;
        Elapsed = pos;
        float dur = Duration;
        float fraction = dur > 0f ? pos / dur : atEnd ? 1f : 0f;
        Firing = fire;
        if (!SafeApply(loop, fraction))
            return;
        if (!fire)
        {
            if (atEnd)
                IsComplete = true;
            return;
        }
        if (!Invoke(OnUpdateAction, v))
            return;
        for (int i = 0; i < crossed; i++)
        {
            if (!Invoke(OnStepCompleteAction, v))
                return;
        }
        if (atEnd && !IsComplete)
        {
            IsComplete = true;
            if (Invoke(OnStepCompleteAction, v))
                Invoke(OnCompleteAction, v);
        }
    }

    private bool Alive(int version) => Version == version && IsLive;

    private bool SafeApply(int loop, float fraction)
    {
        if (TweenTargets.IsDead(Target))
        {
            // A nested part whose target is gone is skipped; a top-level tween stops.
            if (Parent is null)
                KillInternal();
            return Parent is not null && IsLive;
        }
        try
        {
            ApplyAt(loop, fraction);
            return IsLive;
        }
        catch (Exception e)
        {
            Manager.Log.Error($"Tween on {Target ?? "a getter/setter"} failed and was killed: {e}");
            Root.KillInternal();
            return false;
        }
    }

    private bool SafeCapture()
    {
        if (TweenTargets.IsDead(Target))
        {
            if (Parent is null)
                KillInternal();
            return false;
        }
        try
        {
            CaptureValues();
            return true;
        }
        catch (Exception e)
        {
            Manager.Log.Error($"Tween on {Target ?? "a getter/setter"} failed to start and was killed: {e}");
            Root.KillInternal();
            return false;
        }
    }

    private bool Invoke(Action? action, int version)
    {
        if (action is not null)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Manager.Log.Error($"Tween callback threw: {e}");
            }
        }
        return Alive(version);
    }
}
