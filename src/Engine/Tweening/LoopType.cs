namespace Quillmoor.Engine.Tweening;

/// <summary>How a looping tween begins its next loop.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start and play again.</summary>
    Restart,
    /// <summary>Play forwards, then backwards, and so on.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the last one ended (start and end shift by the change each loop).</summary>
    Incremental,
}
