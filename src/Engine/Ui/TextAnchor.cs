/*
 * Nine text anchors whose declaration order matters: TextLayout.Place takes the column from value
 * % 3 and the row from value / 3.
 */
namespace Quillmoor.Engine.Ui;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
#pragma warning disable CS1591 // vertical then horizontal placement, as named
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
#pragma warning restore CS1591
}
