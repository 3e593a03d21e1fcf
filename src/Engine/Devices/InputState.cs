using System.Numerics;

namespace Quillmoor.Engine.Devices;

/// <summary>
/// One frame's raw device state, filled by an <see cref="IInputBackend"/>. Positions are screen pixels with the
/// origin at the bottom-left. The mouse is always pointer 0 (pressed while its left button is held); touch points
/// are pointers 1 and up.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _keys = new bool[(int)KeyCode.Count];
    private readonly bool[] _gamepadButtons = new bool[(int)GamepadButton.Count];

    /// <summary>Pointers seen this frame (the mouse and every touch point).</summary>
    public List<PointerSample> Pointers { get; } = new(8);

    /// <summary>Mouse position.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Left, right and middle mouse buttons.</summary>
    public bool[] MouseButtons { get; } = new bool[3];

    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public float MouseWheel { get; set; }

    /// <summary>Left stick of the first gamepad, each axis in [−1, 1], y up.</summary>
    public Vector2 GamepadLeftStick { get; set; }

    /// <summary>True while a gamepad is connected.</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>True while the key is held.</summary>
    public bool IsKeyDown(KeyCode key) => (uint)key < (uint)_keys.Length && _keys[(int)key];

    /// <summary>Marks a key held or released.</summary>
    public void SetKey(KeyCode key, bool down)
    {
        if ((uint)key < (uint)_keys.Length)
            _keys[(int)key] = down;
    }

    /// <summary>True while a button of the first gamepad is held.</summary>
    public bool IsGamepadButtonDown(GamepadButton button) => (uint)button < (uint)_gamepadButtons.Length && _gamepadButtons[(int)button];

    /// <summary>Marks a gamepad button held or released.</summary>
    public void SetGamepadButton(GamepadButton button, bool down)
    {
        if ((uint)button < (uint)_gamepadButtons.Length)
            _gamepadButtons[(int)button] = down;
    }

    /// <summary>Forgets everything (start of a poll).</summary>
    public void Clear()
    {
        Array.Clear(_keys);
        Array.Clear(_gamepadButtons);
        Array.Clear(MouseButtons);
        Pointers.Clear();
        MouseWheel = 0f;
        GamepadLeftStick = Vector2.Zero;
        GamepadConnected = false;
    }

    internal void CopyTo(InputState other)
    {
        Array.Copy(_keys, other._keys, _keys.Length);
        Array.Copy(_gamepadButtons, other._gamepadButtons, _gamepadButtons.Length);
        Array.Copy(MouseButtons, other.MouseButtons, MouseButtons.Length);
        other.Pointers.Clear();
        other.Pointers.AddRange(Pointers);
        other.MousePosition = MousePosition;
        other.MouseWheel = MouseWheel;
        other.GamepadLeftStick = GamepadLeftStick;
        other.GamepadConnected = GamepadConnected;
    }
}
