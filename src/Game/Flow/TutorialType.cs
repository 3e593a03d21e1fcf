namespace Quillmoor.Game.Flow;

/// <summary>The kinds of hint; there is no tutorial for <see cref="Swipe"/>.</summary>
public enum TutorialType
{
    /// <summary>Tap the screen.</summary>
    Tap = 0,

    /// <summary>Drag to steer.</summary>
    Drag = 1,

    /// <summary>Press and hold.</summary>
    Hold = 2,

    /// <summary>Swipe (no tutorial exists).</summary>
    Swipe = 3,
}
