namespace Quillmoor.Engine.Tweening;

/// <summary>The shape of a tween's progress over time; see <see cref="Eases"/> for the formulas.</summary>
public enum Ease
{
    /// <summary>Use the manager's default ease (<see cref="TweenManager.DefaultEase"/>).</summary>
    Unset,
    /// <summary>Constant speed.</summary>
    Linear,
    /// <summary>Sine, accelerating.</summary>
    InSine,
    /// <summary>Sine, decelerating.</summary>
    OutSine,
    /// <summary>Sine, accelerating then decelerating.</summary>
    InOutSine,
    /// <summary>t², accelerating.</summary>
    InQuad,
    /// <summary>t², decelerating.</summary>
    OutQuad,
    /// <summary>t², both.</summary>
    InOutQuad,
    /// <summary>t³, accelerating.</summary>
    InCubic,
    /// <summary>t³, decelerating.</summary>
    OutCubic,
    /// <summary>t³, both.</summary>
    InOutCubic,
    /// <summary>t⁴, accelerating.</summary>
    InQuart,
    /// <summary>t⁴, decelerating.</summary>
    OutQuart,
    /// <summary>t⁴, both.</summary>
    InOutQuart,
    /// <summary>t⁵, accelerating.</summary>
    InQuint,
    /// <summary>t⁵, decelerating.</summary>
    OutQuint,
    /// <summary>t⁵, both.</summary>
    InOutQuint,
    /// <summary>2^(10(t−1)), accelerating.</summary>
    InExpo,
    /// <summary>Exponential, decelerating.</summary>
    OutExpo,
    /// <summary>Exponential, both.</summary>
    InOutExpo,
    /// <summary>Quarter circle, accelerating.</summary>
    InCirc,
    /// <summary>Quarter circle, decelerating.</summary>
    OutCirc,
    /// <summary>Quarter circle, both.</summary>
    InOutCirc,
    /// <summary>Pulls back first by the overshoot, then goes.</summary>
    InBack,
    /// <summary>Goes past the end by the overshoot, then settles.</summary>
    OutBack,
    /// <summary>Back at both ends.</summary>
    InOutBack,
    /// <summary>A growing spring at the start.</summary>
    InElastic,
    /// <summary>A fading spring at the end.</summary>
    OutElastic,
    /// <summary>Spring at both ends.</summary>
    InOutElastic,
    /// <summary>Bounces at the start.</summary>
    InBounce,
    /// <summary>Bounces at the end, like a dropped ball.</summary>
    OutBounce,
    /// <summary>Bounces at both ends.</summary>
    InOutBounce,
    /// <summary>Swings between start and end a number of times, linearly.</summary>
    Flash,
    /// <summary>Flash whose swings accelerate.</summary>
    InFlash,
    /// <summary>Flash whose swings decelerate.</summary>
    OutFlash,
    /// <summary>Flash whose swings accelerate then decelerate.</summary>
    InOutFlash,
}
