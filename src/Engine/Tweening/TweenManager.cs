using System.Numerics;
using Quillmoor.Engine.Diagnostics;

namespace Quillmoor.Engine.Tweening;

/// <summary>
/// Runs the tweens of one host: game-time and real-time tweens in the frame update (after routines),
/// physics-step tweens in every fixed step (before the physics world). Killed tweens go back to a pool,
/// so starting and finishing tweens allocates nothing once the pool has warmed up.
/// </summary>
public sealed class TweenManager : IEngineModule
{
    private readonly FrameClock _clock;
    private readonly List<Tween> _tweens = new();
    private readonly Dictionary<Type, Stack<Tween>> _pools = new();
    private bool _running;

    internal TweenManager(FrameClock clock, ConsoleLog log)
    {
        _clock = clock;
        Log = log;
    }

    /// <summary>The ease of tweens that set none (also the "default ease" of the game's code).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Whether new tweens are killed (and recycled) when they complete.</summary>
    public bool DefaultAutoKill { get; set; } = true;

    /// <summary>Top-level tweens alive now (parts of sequences not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens)
            {
                if (t.IsActive && t.Parent is null)
                    n++;
            }
            return n;
        }
    }

    /// <summary>Recycled tweens waiting in the pools.</summary>
    public int PooledCount
    {
        get
        {
            int n = 0;
            foreach (var stack in _pools.Values)
                n += stack.Count;
            return n;
        }
    }

    internal ConsoleLog Log { get; }

    /// <summary>A new sequence, empty and playing.</summary>
    public Sequence Sequence()
    {
        var s = Rent<Sequence>();
        s.Ease = Ease.Linear;
        return s;
    }

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds of game time, or of real time when <paramref name="ignoreTimeScale"/>.</summary>
    public Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = false)
    {
        var t = Rent<IntervalTween>();
        t.Setup(delay);
        t.OnCompleteAction = callback;
        t.Ease = Ease.Linear;
        if (ignoreTimeScale)
            SetClock(t, TweenClock.RealTime);
        return t;
    }

    /// <summary>Kills every tween that animates <paramref name="target"/> (sequences holding one included); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Parent is null && t.Involves(target))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    /// <summary>Kills every tween of the node <paramref name="root"/>, of its object and components, and of everything below it.</summary>
    public int KillHierarchy(Transform root, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Parent is null && t.InvolvesHierarchy(root))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    /// <summary>Kills every tween whose identifier equals <paramref name="id"/>.</summary>
    public int KillById(object id, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Parent is null && Equals(t.Id, id))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    /// <summary>Completes every tween that animates <paramref name="target"/>.</summary>
    public int Complete(object target)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Parent is null && t.Involves(target))
            {
                t.Complete();
                n++;
            }
        }
        return n;
    }

    /// <summary>Completes every tween of the hierarchy under <paramref name="root"/>.</summary>
    public int CompleteHierarchy(Transform root)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Parent is null && t.InvolvesHierarchy(root))
            {
                t.Complete();
                n++;
            }
        }
        return n;
    }

    /// <summary>Completes every tween whose identifier equals <paramref name="id"/>.</summary>
    public int CompleteById(object id)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Parent is null && Equals(t.Id, id))
            {
                t.Complete();
                n++;
            }
        }
        return n;
    }

    /// <summary>Kills every tween.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Parent is null)
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    /// <summary>True when a live tween animates <paramref name="target"/>.</summary>
    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
        {
            if (t.IsActive && t.Parent is null && t.Involves(target))
                return true;
        }
        return false;
    }

    void IEngineModule.Update() => Run(fixedStep: false);

    void IEngineModule.FixedStep(float fixedDeltaTime) => Run(fixedStep: true);

    void IEngineModule.Shutdown()
    {
        foreach (var t in _tweens)
            t.Listed = false;
        _tweens.Clear();
        _pools.Clear();
    }

    /// <summary>
    /// Fills the pools ahead of play (while a scene loads): afterwards up to <paramref name="perKind"/> tweens of each
    /// kind (value tweens of every value type, sequences, delayed calls, jumps, punches, added rotations) can be alive
    /// at once without a tween being made. Pools already that full are left as they are.
    /// </summary>
    public void Reserve(int perKind)
    {
        Fill<Tweener<float>>(perKind);
        Fill<Tweener<int>>(perKind);
        Fill<Tweener<Vector2>>(perKind);
        Fill<Tweener<Vector3>>(perKind);
        Fill<Tweener<Color>>(perKind);
        Fill<Tweener<Quaternion>>(perKind);
        Fill<Sequence>(perKind);
        Fill<IntervalTween>(perKind);
        Fill<JumpTween>(perKind);
        Fill<PunchTween>(perKind);
        Fill<AddedRotationTween>(perKind);
        _tweens.EnsureCapacity(perKind * KindCount);
        // Each value type's arithmetic is made on its first use; made here, the first tween of a type in play makes nothing.
        GC.KeepAlive(ValueMath<float>.Instance);
        GC.KeepAlive(ValueMath<int>.Instance);
        GC.KeepAlive(ValueMath<Vector2>.Instance);
        GC.KeepAlive(ValueMath<Vector3>.Instance);
        GC.KeepAlive(ValueMath<Color>.Instance);
        GC.KeepAlive(ValueMath<Quaternion>.Instance);
    }

    // The number of tween kinds Reserve fills.
    private const int KindCount = 11;

    private void Fill<T>(int count) where T : Tween, new()
    {
        var stack = PoolOf(typeof(T));
        stack.EnsureCapacity(count);
        while (stack.Count < count)
            stack.Push(new T { Manager = this, Pooled = true });
    }

    internal T Rent<T>() where T : Tween, new()
    {
        T t = _pools.TryGetValue(typeof(T), out var stack) && stack.Count > 0 ? (T)stack.Pop() : new T();
        t.Pooled = false;
        t.Manager = this;
        t.IsActive = true;
        t.Playing = true;
        t.AutoKillValue = DefaultAutoKill;
        t.Ease = DefaultEase;
        t.Clock = TweenClock.GameTime;
        t.LastTime = _clock.GameTime;
        // A recycled tween may still sit in the list, not yet swept; it must appear there once.
        if (!t.Listed)
        {
            t.Listed = true;
            _tweens.Add(t);
        }
        return t;
    }

    internal void Recycle(Tween t)
    {
        if (t.Pooled)
            return;
        t.ResetForPool();
        t.Pooled = true;
        PoolOf(t.GetType()).Push(t);
    }

    private Stack<Tween> PoolOf(Type kind)
    {
        if (!_pools.TryGetValue(kind, out var stack))
        {
            stack = new Stack<Tween>();
            _pools.Add(kind, stack);
        }
        return stack;
    }

    internal double Now(TweenClock clock) => clock switch
    {
        TweenClock.RealTime => _clock.UnscaledTime,
        TweenClock.FixedStep => _clock.FixedTime,
        _ => _clock.GameTime,
    };

    internal void SetClock(Tween t, TweenClock clock)
    {
        t.Clock = clock;
        t.LastTime = Now(clock);
    }

    private void Run(bool fixedStep)
    {
        if (_running)
            return;
        _running = true;
        try
        {
            double game = _clock.GameTime, real = _clock.UnscaledTime, fixedTime = _clock.FixedTime;
            int write = 0;
            // Tweens made by callbacks are appended and looked at in this pass (with a zero step).
            for (int i = 0; i < _tweens.Count; i++)
            {
                var t = _tweens[i];
                if (t.IsActive && t.Parent is null && (t.Clock == TweenClock.FixedStep) == fixedStep)
                {
                    double now = t.Clock switch
                    {
                        TweenClock.RealTime => real,
                        TweenClock.FixedStep => fixedTime,
                        _ => game,
                    };
                    if (t.Playing)
                    {
                        float dt = (float)(now - t.LastTime);
                        t.LastTime = now;
                        t.AdvanceBy(dt > 0f ? dt : 0f);
                    }
                    else
                    {
                        t.LastTime = now;
                    }
                }
                if (t.Parent is not null || !t.IsActive)
                {
                    t.Listed = false;
                    if (t.Parent is null)
                        Recycle(t);
                    continue;
                }
                _tweens[write++] = t;
            }
            _tweens.RemoveRange(write, _tweens.Count - write);
        }
        finally
        {
            _running = false;
        }
    }
}
