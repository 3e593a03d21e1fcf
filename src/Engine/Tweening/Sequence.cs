namespace Quillmoor.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks: parts are appended one after another, joined to the last appended part,
/// or inserted at a time; the sequence plays them as one tween (with its own delay, loops, ease and callbacks).
/// Parts are added before the sequence first updates; a part belongs to the sequence from then on.
/// </summary>
public sealed class Sequence : Tween
{
    // Room for a few parts from the start: a reserved sequence's first timeline then grows nothing mid-play.
    private const int PartsMadeRoomFor = 4;

    private readonly List<Entry> _entries = new(PartsMadeRoomFor);
    private float _lastAppendStart;
    private float _local = -1f;

    /// <summary>Adds a part at the current end.</summary>
    public Sequence Append(Tween tween) => AddPart(Duration, tween);

    /// <summary>Adds a part starting together with the last part added (appended, joined or inserted).</summary>
    public Sequence Join(Tween tween) => AddPart(_lastAppendStart, tween);

    /// <summary>Adds a part starting at <paramref name="atTime"/> seconds.</summary>
    public Sequence Insert(float atTime, Tween tween) => AddPart(Math.Max(0f, atTime), tween);

    /// <summary>Adds an empty stretch at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (CanBuild() && seconds > 0f)
            Duration += seconds;
        return this;
    }

    /// <summary>Adds a callback at the current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Adds a callback fired when the timeline passes <paramref name="atTime"/>.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        if (CanBuild())
            AddEntry(new Entry(Math.Max(0f, atTime), Math.Max(0f, atTime), null, callback));
        return this;
    }

    internal override bool NeedsLoopBoundaries => true;

    internal override void ApplyAt(int loop, float fraction)
    {
        float p = Progress(loop, fraction);
        MoveTo(p * Duration, Firing);
    }

    internal override void OnLoopEnded(int loop, bool fire)
    {
        bool backward = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        MoveTo(backward ? 0f : Duration, fire);
        if (LoopType != LoopType.Yoyo && IsLive)
            RewindParts();
    }

    internal override void Rewind()
    {
        RewindParts();
        Loop = 0;
        Elapsed = 0f;
        IsComplete = false;
    }

    internal override bool Involves(object target)
    {
        if (base.Involves(target))
            return true;
        foreach (var e in _entries)
        {
            if (e.Tween is not null && e.Tween.Involves(target))
                return true;
        }
        return false;
    }

    internal override bool InvolvesHierarchy(Transform root)
    {
        if (base.InvolvesHierarchy(root))
            return true;
        foreach (var e in _entries)
        {
            if (e.Tween is not null && e.Tween.InvolvesHierarchy(root))
                return true;
        }
        return false;
    }

    internal override void ResetForPool()
    {
        foreach (var e in _entries)
        {
            if (e.Tween is not null)
                Manager.Recycle(e.Tween);
        }
        _entries.Clear();
        _lastAppendStart = 0f;
        _local = -1f;
        base.ResetForPool();
    }

    private Sequence AddPart(float start, Tween tween)
    {
        if (!CanBuild())
            return this;
        if (!tween.IsActive || tween.Parent is not null || tween.Started || ReferenceEquals(tween, this) || tween.Manager != Manager)
        {
            Manager.Log.Error("A sequence part must be a new tween of the same host that is not started or nested elsewhere; it was left out.");
            return this;
        }
        if (tween.Loops < 0)
        {
            Manager.Log.Warning("An endless tween inside a sequence plays one loop.");
            tween.Loops = 1;
        }
        if (tween.DurationKnownOnlyAtStart)
        {
            tween.Captured = true;
            tween.CaptureValues();
        }
        tween.Parent = this;
        tween.Playing = true;
        _lastAppendStart = start;
        AddEntry(new Entry(start, start + tween.Delay + tween.FullDuration, tween, null));
        return this;
    }

    private void AddEntry(Entry entry)
    {
        int i = _entries.Count;
        while (i > 0 && _entries[i - 1].Start > entry.Start)
            i--;
        _entries.Insert(i, entry);
        if (entry.End > Duration)
            Duration = entry.End;
    }

    private bool CanBuild()
    {
        if (IsActive && !Started && Parent is null)
            return true;
        Manager.Log.Error("Parts can only be added to a sequence before it starts.");
        return false;
    }

    /// <summary>Moves the timeline from where it is to <paramref name="to"/>, updating the parts it crosses in timeline order.</summary>
    private void MoveTo(float to, bool fire)
    {
        float from = _local;
        if (to == from)
            return;
        _local = to;
        if (to > from)
        {
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Tween is null)
                {
                    if (fire && from < e.Start && e.Start <= to && e.Callback is { } callback)
                        Call(callback);
                }
                else if (e.Start <= to && e.End > from)
                {
                    e.Tween.GotoLocal(to - e.Start, fire);
                }
                if (!IsLive)
                    return;
            }
        }
        else
        {
            for (int i = _entries.Count - 1; i >= 0; i--)
            {
                var e = _entries[i];
                if (e.Tween is null)
                {
                    if (fire && to < e.Start && e.Start <= from && e.Callback is { } callback)
                        Call(callback);
                }
                else if (e.Start < from && e.End > to)
                {
                    e.Tween.GotoLocal(to - e.Start, fire);
                }
                if (!IsLive)
                    return;
            }
        }
    }

    private void RewindParts()
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var t = _entries[i].Tween;
            if (t is not null && t.Started)
                t.Rewind();
        }
        _local = -1f;
    }

    private void Call(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Manager.Log.Error($"Sequence callback threw: {e}");
        }
    }

    // A tween or, when Tween is null, a callback.
    private readonly record struct Entry(float Start, float End, Tween? Tween, Action? Callback);
}
