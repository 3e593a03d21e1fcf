using System.Numerics;

namespace Quillmoor.Engine.Devices;

/// <summary>
/// Keyboard, mouse, touch pointers and gamepad of the current host, as polled at the start of the frame. Without an
/// <see cref="InputModule"/> on the host every query reads idle devices. The mouse doubles as touch pointer 0.
/// </summary>
public static class Input
{
    private static readonly InputState _idle = new();

    private static InputModule? Module => EngineHost.HasCurrent ? EngineHost.Current.GetModule<InputModule>() : null;

    private static InputState Now => Module?.Current ?? _idle;

    private static InputState Before => Module?.Previous ?? _idle;

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(KeyCode key) => Now.IsKeyDown(key);

    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(KeyCode key) => Now.IsKeyDown(key) && !Before.IsKeyDown(key);

    /// <summary>True in the frame the key was released.</summary>
    public static bool GetKeyUp(KeyCode key) => !Now.IsKeyDown(key) && Before.IsKeyDown(key);

    /// <summary>True in the frame the device's back button (Escape on the desktop) went down.</summary>
    public static bool BackButtonPressed => GetKeyDown(KeyCode.Escape);

    /// <summary>Mouse position in screen pixels (origin bottom-left).</summary>
    public static Vector2 MousePosition => Now.MousePosition;

    /// <summary>Wheel movement this frame.</summary>
    public static float MouseScrollDelta => Now.MouseWheel;

    /// <summary>True while the mouse button (0 left, 1 right, 2 middle) is held.</summary>
    public static bool GetMouseButton(int button) => (uint)button < 3u && Now.MouseButtons[button];

    /// <summary>True in the frame the mouse button went down.</summary>
    public static bool GetMouseButtonDown(int button) => (uint)button < 3u && Now.MouseButtons[button] && !Before.MouseButtons[button];

    /// <summary>True in the frame the mouse button was released.</summary>
    public static bool GetMouseButtonUp(int button) => (uint)button < 3u && !Now.MouseButtons[button] && Before.MouseButtons[button];

    /// <summary>Pressing pointers plus those lifted this frame.</summary>
    public static int TouchCount => Module?.Touches.Count ?? 0;

    /// <summary>The touch at <paramref name="index"/> (0 ≤ index &lt; <see cref="TouchCount"/>).</summary>
    public static Pointer GetTouch(int index) =>
        Module is { } m ? m.Touches[index] : throw new ArgumentOutOfRangeException(nameof(index), "No touches without an input module.");

    /// <summary>True while a button of the first gamepad is held.</summary>
    public static bool GetGamepadButton(GamepadButton button) => Now.IsGamepadButtonDown(button);

    /// <summary>True in the frame a button of the first gamepad went down.</summary>
    public static bool GetGamepadButtonDown(GamepadButton button) => Now.IsGamepadButtonDown(button) && !Before.IsGamepadButtonDown(button);

    /// <summary>Left stick of the first gamepad.</summary>
    public static Vector2 GamepadLeftStick => Now.GamepadLeftStick;

    /// <summary>
    /// Steering axis "Horizontal" (A/D, ←/→, stick x) or "Vertical" (S/W, ↓/↑, stick y), in [−1, 1]; keys win over
    /// the stick when both act. Unknown names read 0.
    /// </summary>
    public static float GetAxis(string axis)
    {
        var s = Now;
        float keys, stick;
        switch (axis)
        {
            case "Horizontal":
                keys = Axis(s, KeyCode.D, KeyCode.RightArrow) - Axis(s, KeyCode.A, KeyCode.LeftArrow);
                stick = s.GamepadLeftStick.X;
                break;
            case "Vertical":
                keys = Axis(s, KeyCode.W, KeyCode.UpArrow) - Axis(s, KeyCode.S, KeyCode.DownArrow);
                stick = s.GamepadLeftStick.Y;
                break;
            default:
                return 0f;
        }
        return Math.Clamp(keys != 0f ? keys : stick, -1f, 1f);
    }

    /// <summary>Both steering axes as a vector, its length at most 1.</summary>
    public static Vector2 SteeringVector
    {
        get
        {
            var v = new Vector2(GetAxis("Horizontal"), GetAxis("Vertical"));
            float len = v.Length();
            return len > 1f ? v / len : v;
        }
    }

    private static float Axis(InputState s, KeyCode a, KeyCode b) => s.IsKeyDown(a) || s.IsKeyDown(b) ? 1f : 0f;
}
