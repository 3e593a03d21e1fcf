/*
 * Copies the current raylib device state into an InputState each time Poll is called. Poll only
 * switches held keys and buttons on and appends pointers; it clears nothing, so releases show only
 * if the state was reset beforehand. The key table built once by BuildKeys serves both Poll and
 * the lookup in ToRaylib, so a key added there reaches both.
 */
using System.Numerics;
using Quillmoor.Engine.Devices;
using Raylib_cs;
using PadButton = Quillmoor.Engine.Devices.GamepadButton;

namespace Quillmoor.Engine.Desktop;

/// <summary>
/// Reads raylib's keyboard, mouse, touch points and first gamepad into the engine's input state, turning raylib's
/// top-left screen origin into the engine's bottom-left one. The mouse is pointer 0; touch points are 1 and up.
/// </summary>
public sealed class RaylibInput : IInputBackend
{
    private static readonly (KeyCode Key, KeyboardKey Raylib)[] _keys = BuildKeys();

    /// <summary>
    /// Face buttons are paired by position, not by the letter printed on the pad.
    /// </summary>
    private static readonly (PadButton Button, Raylib_cs.GamepadButton Raylib)[] _gamepadButtons =
    [
        (PadButton.South, Raylib_cs.GamepadButton.RightFaceDown), (PadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (PadButton.West, Raylib_cs.GamepadButton.RightFaceLeft), (PadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (PadButton.Start, Raylib_cs.GamepadButton.MiddleRight), (PadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
    ];

    /// <inheritdoc />
    public void Poll(InputState state)
    {
        foreach (var (key, rl) in _keys)
        {
            if (Raylib.IsKeyDown(rl))
                state.SetKey(key, true);
        }
        // Read at each poll so that a resized window still flips correctly: at height 720, a
        // raylib y of 20 becomes 700.
        float h = Raylib.GetScreenHeight();
        var m = Raylib.GetMousePosition();
        var mouse = new Vector2(m.X, h - m.Y);
        state.MousePosition = mouse;
        state.MouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        state.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        state.MouseWheel = Raylib.GetMouseWheelMove();
        // Added even with no button down, so hovering is reported; the left button alone decides
        // whether it is pressed.
        state.Pointers.Add(new PointerSample(0, mouse, state.MouseButtons[0]));
        int touches = Raylib.GetTouchPointCount();
        for (int i = 0; i < touches; i++)
        {
            var t = Raylib.GetTouchPosition(i);
            // The shift by one keeps touch id 0 from colliding with the mouse's pointer 0. The
            // touch's own id is used rather than the loop index, which can change when another
            // finger lifts.
            state.Pointers.Add(new PointerSample(Raylib.GetTouchPointId(i) + 1, new Vector2(t.X, h - t.Y), true));
        }
        if (Raylib.IsGamepadAvailable(0))
        {
            state.GamepadConnected = true;
            // raylib reports a downward push as positive Y; the negation makes up positive, so a
            // raw -0.5 becomes 0.5. No dead zone is applied here.
            state.GamepadLeftStick = new Vector2(
                Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX),
                -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            foreach (var (button, rl) in _gamepadButtons)
            {
                if (Raylib.IsGamepadButtonDown(0, rl))
                    state.SetGamepadButton(button, true);
            }
        }
    }

    /// <summary>The raylib key of an engine key; <see cref="KeyboardKey.Null"/> for a key the backend does not read.</summary>
    public static KeyboardKey ToRaylib(KeyCode key)
    {
        // A linear scan over 64 pairs, where the first match wins.
        foreach (var (engineKey, rl) in _keys)
        {
            if (engineKey == key)
                return rl;
        }
        return KeyboardKey.Null;
    }

    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        // Adding the offset relies on both enums numbering their letters consecutively: i = 2
        // pairs C with C. The digit and function key loops depend on the same rule.
        for (int i = 0; i < 26; i++)
            list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++)
            list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++)
            list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        // These keys are paired one by one because no shared run of values is assumed for them.
        list.AddRange([
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
        ]);
        return list.ToArray();
    }
}
