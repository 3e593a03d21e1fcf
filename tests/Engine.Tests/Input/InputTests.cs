/*
 * Drives InputModule with a ScriptedInput and reads the results through the static members of
 * Devices.Input. A scripted change shows up at the next host step, so the tests script, step and
 * then assert, frame by frame. They cover key and gamepad edges, the steering axes and the life of
 * pointers.
 */
using System.Numerics;
using Quillmoor.Engine.Devices;
using Quillmoor.Engine.Testing;

namespace Quillmoor.Engine.Tests.Input;

public sealed class InputTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly ScriptedInput _script = new();

    public InputTests() => _host.Host.AddModule(new InputModule(_script));

    public void Dispose() => _host.Dispose();

    [Fact]
    public void KeysReportTheirEdgesForOneFrame()
    {
        _script.KeyDown(KeyCode.Space);
        _host.Step();
        // Written as Devices.Input because plain Input names the enclosing test namespace here.
        Assert.True(Devices.Input.GetKeyDown(KeyCode.Space) && Devices.Input.GetKey(KeyCode.Space));
        // The script holds the key until KeyUp, so a second step ends the edge but not the held
        // state.
        _host.Step();
        Assert.False(Devices.Input.GetKeyDown(KeyCode.Space));
        Assert.True(Devices.Input.GetKey(KeyCode.Space));
        _script.KeyUp(KeyCode.Space);
        _host.Step();
        Assert.True(Devices.Input.GetKeyUp(KeyCode.Space));
        Assert.False(Devices.Input.GetKey(KeyCode.Space));

        // Escape doubles as the back button.
        _script.KeyDown(KeyCode.Escape);
        _host.Step();
        Assert.True(Devices.Input.BackButtonPressed);
    }

    [Fact]
    public void GamepadButtonsReportTheirPressForOneFrame()
    {
        _script.GamepadButtonDown(GamepadButton.South);
        _host.Step();
        Assert.True(Devices.Input.GetGamepadButtonDown(GamepadButton.South) && Devices.Input.GetGamepadButton(GamepadButton.South));
        Assert.False(Devices.Input.GetGamepadButton(GamepadButton.East));
        _host.Step();
        Assert.False(Devices.Input.GetGamepadButtonDown(GamepadButton.South));
        Assert.True(Devices.Input.GetGamepadButton(GamepadButton.South));
        _script.GamepadButtonUp(GamepadButton.South);
        _host.Step();
        Assert.False(Devices.Input.GetGamepadButton(GamepadButton.South));
    }

    /// <summary>
    /// The columns are keys, stick x and y, then the expected horizontal and vertical values. Arrow
    /// and letter keys count alike, and a held key gives a full -1 or 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.D }, 0f, 0f, 1f, 0f)]
    [InlineData(new[] { KeyCode.LeftArrow, KeyCode.W }, 0f, 0f, -1f, 1f)]
    [InlineData(new KeyCode[0], 0.3f, -0.6f, 0.3f, -0.6f)]
    [InlineData(new[] { KeyCode.A }, 0.3f, -0.6f, -1f, -0.6f)] // keys win per axis
    [InlineData(new[] { KeyCode.A, KeyCode.D }, 0.3f, 0f, 0.3f, 0f)] // opposite keys cancel, the stick speaks
    public void SteeringAxesMixKeysAndTheStick(KeyCode[] keys, float sx, float sy, float h, float v)
    {
        foreach (var k in keys)
            _script.KeyDown(k);
        _script.Stick = new Vector2(sx, sy);
        _host.Step();
        Assert.Equal(h, Devices.Input.GetAxis("Horizontal"), 4);
        Assert.Equal(v, Devices.Input.GetAxis("Vertical"), 4);
        Assert.Equal(0f, Devices.Input.GetAxis("Jump"));
    }

    [Fact]
    public void PointersGoThroughTheirPhasesAndAVanishedTouchEnds()
    {
        _script.PointerDown(0, new Vector2(10f, 10f));
        _script.PointerDown(3, new Vector2(50f, 60f));
        _host.Step();
        Assert.Equal(2, Devices.Input.TouchCount);
        Assert.Equal(PointerPhase.Began, Devices.Input.GetTouch(0).Phase);
        // Pointer 0 also drives mouse button 0.
        Assert.True(Devices.Input.GetMouseButtonDown(0));

        _script.PointerMove(3, new Vector2(55f, 60f));
        _host.Step();
        Assert.Equal(PointerPhase.Stationary, Devices.Input.GetTouch(0).Phase);
        // GetTouch takes a position in the list, not an id: index 1 holds pointer 3. Its delta is
        // this frame's move, 55 - 50 = 5.
        Assert.Equal(new Pointer(3, new Vector2(55f, 60f), new Vector2(5f, 0f), PointerPhase.Moved), Devices.Input.GetTouch(1));

        _script.PointerUp(3);
        _script.PointerUp(0);
        _host.Step();
        // Lifted pointers stay in the list for one frame as Ended, so code can see the release,
        // and are gone after the next step.
        Assert.Equal(2, Devices.Input.TouchCount);
        Assert.All(Enumerable.Range(0, 2), i => Assert.Equal(PointerPhase.Ended, Devices.Input.GetTouch(i).Phase));
        Assert.True(Devices.Input.GetMouseButtonUp(0));

        _host.Step();
        Assert.Equal(0, Devices.Input.TouchCount);
    }
}
