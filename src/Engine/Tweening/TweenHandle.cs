namespace Quillmoor.Engine.Tweening;

/// <summary>
/// A safe reference to a tween that may have finished: once the tween is killed and recycled, the handle
/// reports inactive and its controls do nothing, even if the pooled instance already runs another tween.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tween? _tween;
    private readonly int _version;

    /// <summary>Wraps a live tween.</summary>
    public TweenHandle(Tween? tween)
    {
        _tween = tween;
        _version = tween?.Version ?? 0;
    }

    /// <summary>The tween while this handle still refers to it, else null.</summary>
    public Tween? Tween => _tween is not null && _tween.Version == _version ? _tween : null;

    /// <summary>True while the tween is alive.</summary>
    public bool IsActive => Tween is { IsActive: true };

    /// <summary>True while the tween is alive and not paused.</summary>
    public bool IsPlaying => Tween is { IsPlaying: true };

    /// <summary>Progress of the tween; 0 when gone.</summary>
    public float ElapsedPercentage(bool includeLoops = true) => Tween?.ElapsedPercentage(includeLoops) ?? 0f;

    /// <summary>Kills the tween if still alive, completing it first when asked.</summary>
    public void Kill(bool complete = false) => Tween?.Kill(complete);

    /// <summary>Completes the tween if still alive.</summary>
    public void Complete() => Tween?.Complete();

    /// <summary>Pauses the tween if still alive.</summary>
    public void Pause() => Tween?.Pause();

    /// <summary>Plays the tween if still alive.</summary>
    public void Play() => Tween?.Play();

    /// <summary>Restarts the tween if still alive.</summary>
    public void Restart(bool includeDelay = true) => Tween?.Restart(includeDelay);

    /// <summary>Wraps a tween.</summary>
    public static implicit operator TweenHandle(Tween? tween) => new(tween);
}
