using System.Numerics;

namespace Quillmoor.Engine.Ui;

/// <summary>
/// One graphic in drawing order with what its ancestors imply: the map from its local units to screen pixels, the
/// alpha of its canvas groups, the clip rectangle of its masks (screen pixels, y up), and whether pointers reach it.
/// </summary>
public readonly record struct UiDrawItem(
    Graphic Graphic,
    Canvas Canvas,
    Matrix3x2 ToScreen,
    float Alpha,
    bool Clipped,
    Rect Clip,
    bool Visible,
    bool BlocksRaycasts);
