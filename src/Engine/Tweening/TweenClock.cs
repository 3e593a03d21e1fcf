namespace Quillmoor.Engine.Tweening;

/// <summary>The clock that drives a tween.</summary>
public enum TweenClock
{
    /// <summary>Scaled game time, in the frame update; stops at time scale 0.</summary>
    GameTime,
    /// <summary>Unscaled time, in the frame update; runs while the game is paused by time scale.</summary>
    RealTime,
    /// <summary>The physics step: advanced only in fixed steps, by the fixed step length.</summary>
    FixedStep,
}
