using System.Numerics;

namespace Quillmoor.Engine.Devices;

/// <summary>
/// An input backend driven by code (tests, the headless bot): hold keys, move the mouse, press and lift pointers
/// (0 is the mouse, 1 and up are fingers) and tilt the stick; each frame's poll reports the state as it stands.
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    private readonly HashSet<KeyCode> _keys = new();
    private readonly HashSet<GamepadButton> _gamepadButtons = new();
    private readonly List<PointerSample> _pointers = new(4);
    private readonly bool[] _buttons = new bool[3];

    /// <summary>Mouse position.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Left stick of the gamepad.</summary>
    public Vector2 Stick { get; set; }

    /// <summary>Wheel movement for the next poll only.</summary>
    public float Wheel { get; set; }

    /// <summary>Holds a key.</summary>
    public void KeyDown(KeyCode key) => _keys.Add(key);

    /// <summary>Releases a key.</summary>
    public void KeyUp(KeyCode key) => _keys.Remove(key);

    /// <summary>Holds a gamepad button.</summary>
    public void GamepadButtonDown(GamepadButton button) => _gamepadButtons.Add(button);

    /// <summary>Releases a gamepad button.</summary>
    public void GamepadButtonUp(GamepadButton button) => _gamepadButtons.Remove(button);

    /// <summary>Presses a pointer at a screen point (pointer 0 moves the mouse and holds its left button).</summary>
    public void PointerDown(int id, Vector2 position) => Set(id, position, true);

    /// <summary>Moves a pointer (pressed or hovering).</summary>
    public void PointerMove(int id, Vector2 position)
    {
        int i = IndexOf(id);
        Set(id, position, i >= 0 && _pointers[i].Pressed);
    }

    /// <summary>Lifts a pointer: the mouse stays, hovering; a finger goes away.</summary>
    public void PointerUp(int id)
    {
        int i = IndexOf(id);
        if (i < 0)
            return;
        if (id == 0)
            Set(0, _pointers[i].Position, false);
        else
            _pointers.RemoveAt(i);
    }

    /// <inheritdoc />
    public void Poll(InputState state)
    {
        foreach (var k in _keys)
            state.SetKey(k, true);
        state.MousePosition = MousePosition;
        _buttons.CopyTo(state.MouseButtons, 0);
        state.Pointers.AddRange(_pointers);
        state.GamepadLeftStick = Stick;
        foreach (var b in _gamepadButtons)
            state.SetGamepadButton(b, true);
        state.GamepadConnected = Stick != Vector2.Zero || _gamepadButtons.Count > 0;
        state.MouseWheel = Wheel;
        Wheel = 0f;
    }

    private void Set(int id, Vector2 position, bool pressed)
    {
        int i = IndexOf(id);
        var sample = new PointerSample(id, position, pressed);
        if (i >= 0)
            _pointers[i] = sample;
        else
            _pointers.Add(sample);
        if (id == 0)
        {
            MousePosition = position;
            _buttons[0] = pressed;
        }
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < _pointers.Count; i++)
        {
            if (_pointers[i].Id == id)
                return i;
        }
        return -1;
    }
}
