namespace Quillmoor.Engine.Animation;

/// <summary>Kinds of controller parameters.</summary>
public enum AnimatorParameterType
{
    /// <summary>A whole number.</summary>
    Int,

    /// <summary>A real number.</summary>
    Float,

    /// <summary>A flag.</summary>
    Bool,

    /// <summary>A flag that the first transition using it clears.</summary>
    Trigger,
}
