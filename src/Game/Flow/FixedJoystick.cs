using Quillmoor.Engine;
using Quillmoor.Engine.Ui;

namespace Quillmoor.Game.Flow;

/// <summary>The plain joystick, fixed where it is authored, with the same defaults as the floating one.</summary>
public class FixedJoystick : Joystick, IMovementInput
{
    /// <inheritdoc />
    protected override void Awake()
    {
        HandleRange = 1f;
        Horizontal = 0f;
        Vertical = 0f;
    }
}
