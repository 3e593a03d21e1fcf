namespace Quillmoor.Game.Flow;

/// <summary>The steering values the gunman reads every physics step, each in [−1, 1].</summary>
public interface IMovementInput
{
    /// <summary>Left (−1) to right (+1).</summary>
    float Horizontal { get; }

    /// <summary>Down the screen (−1) to up the screen (+1).</summary>
    float Vertical { get; }
}
