namespace Quillmoor.Game.Flow;

/// <summary>How <see cref="InputController"/> turns a drag into a direction.</summary>
public enum InputType
{
    /// <summary>Current position minus the press position.</summary>
    LocalJoystick = 0,

    /// <summary>Current position minus the screen centre.</summary>
    ScreenSpace = 1,

    /// <summary>The position as fractions of the screen width and height.</summary>
    ScaledScreenSpace = 2,
}
