using Quillmoor.Engine.Devices;

namespace Quillmoor.Game.Flow;

/// <summary>Steering from the keyboard (WASD, arrows) and a gamepad's left stick, for when no joystick is in the scene.</summary>
public sealed class KeyboardMovementInput : IMovementInput
{
    /// <inheritdoc />
    public float Horizontal => Input.GetAxis("Horizontal");

    /// <inheritdoc />
    public float Vertical => Input.GetAxis("Vertical");
}
