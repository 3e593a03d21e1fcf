namespace Quillmoor.Engine.Ui;

/// <summary>How a reference resolution is fitted to a screen of another shape.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blend (in log space) between matching the width (0) and the height (1).</summary>
    MatchWidthOrHeight,

    /// <summary>The whole reference fits on screen (the canvas grows in one direction).</summary>
    Expand,

    /// <summary>The reference covers the screen (the canvas is cropped in one direction).</summary>
    Shrink,
}
