using System.Collections;
using Quillmoor.Engine.Routines;

namespace Quillmoor.Game.Combat;

/// <summary>
/// One of the gunman's reloads (left hand, right hand, two-handed): the trigger that starts its clip, the layer and
/// state the clip plays in, the normalized time at which the reload counts as done, the trigger back to the empty
/// pose, and the scheduler key of the watcher that waits for the clip.
/// </summary>
internal sealed record ReloadKind(string Key, int Layer, string State, float EndTime, AnimationTrigger Start, AnimationTrigger End)
{
    /// <summary>The end-of-frame routine that watches the clip's time; null while none runs.</summary>
    public Routine? Watcher { get; set; }

    /// <summary>The watcher routine of the last reload, kept after it ended so the next watcher runs on it.</summary>
    public Routine? LastWatcher { get; set; }

    /// <summary>The gunman's watcher body for this kind, made with him and run again for every reload.</summary>
    public IEnumerator? WatchClip { get; set; }

    /// <summary>The gunman's check that the clip has started, made with him.</summary>
    public Func<bool>? ClipStarted { get; set; }

    /// <summary>The gunman's start of the watcher once the clip plays, made with <see cref="ClipStarted"/>.</summary>
    public Action? StartWatcher { get; set; }

    /// <summary>The last reload line logged for this kind.</summary>
    public LogLineCache Line { get; } = new();

    /// <summary>A logged reload line and the numbers it shows.</summary>
    internal sealed class LogLineCache
    {
        public string? Text { get; set; }
        public float ClipLength { get; set; }
        public float Duration { get; set; }
    }
}
