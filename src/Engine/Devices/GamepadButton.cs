namespace Quillmoor.Engine.Devices;

/// <summary>Buttons of the first gamepad, named by their place (the face buttons as on a compass).</summary>
public enum GamepadButton
{
    /// <summary>The lower face button (A on an Xbox pad, cross on a PlayStation one): confirm.</summary>
    South = 0,

    /// <summary>The right face button (B, circle): back.</summary>
    East,

    /// <summary>The left face button (X, square).</summary>
    West,

    /// <summary>The upper face button (Y, triangle).</summary>
    North,

    /// <summary>The start (menu) button.</summary>
    Start,

    /// <summary>The select (view) button.</summary>
    Select,

    /// <summary>One past the last button; the size of button tables.</summary>
    Count,
}
