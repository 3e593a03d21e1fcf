using System.Numerics;
using Raylib_cs;

namespace Quillmoor.Engine.Desktop;

/// <summary>
/// Frame-exact input through raylib's automation events, for window tests and scripted demos: call between two
/// frames (for example from <see cref="DesktopRunner.BeforeFrame"/>). Positions are engine screen points (origin
/// bottom-left). Keep a press and its release at least one frame apart.
/// </summary>
public static unsafe class SyntheticInput
{
    private const uint KeyUpEvent = 1, KeyDownEvent = 2, MouseUpEvent = 5, MouseDownEvent = 6, MouseMoveEvent = 7, CloseEvent = 18;

    /// <summary>Moves the mouse to a screen point.</summary>
    public static void MoveMouse(Vector2 position) =>
        Play(MouseMoveEvent, (int)MathF.Round(position.X), (int)MathF.Round(Raylib.GetScreenHeight() - position.Y));

    /// <summary>Presses the left mouse button.</summary>
    public static void MouseDown() => Play(MouseDownEvent, (int)MouseButton.Left);

    /// <summary>Releases the left mouse button.</summary>
    public static void MouseUp() => Play(MouseUpEvent, (int)MouseButton.Left);

    /// <summary>Presses a keyboard key.</summary>
    public static void KeyDown(KeyboardKey key) => Play(KeyDownEvent, (int)key);

    /// <summary>Releases a keyboard key.</summary>
    public static void KeyUp(KeyboardKey key) => Play(KeyUpEvent, (int)key);

    /// <summary>Asks the window to close, as its close button does.</summary>
    public static void RequestClose() => Play(CloseEvent);

    private static void Play(uint type, int p0 = 0, int p1 = 0, int p2 = 0)
    {
        var e = new AutomationEvent { Type = type };
        e.Params[0] = p0;
        e.Params[1] = p1;
        e.Params[2] = p2;
        Raylib.PlayAutomationEvent(e);
    }
}
