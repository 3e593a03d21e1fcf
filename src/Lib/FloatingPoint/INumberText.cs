namespace FloatingPoint;

/// <summary>A text component that shows a number and runs routines on its scene object.</summary>
public interface INumberText : IRoutineRunner
{
    /// <summary>Replaces the shown text.</summary>
    void SetText(string text);
}
