namespace Quillmoor.Engine.Animation;

/// <summary>The primitive a body segment is drawn as.</summary>
public enum BodyShapeKind
{
    /// <summary>A box of the segment's size.</summary>
    Box,

    /// <summary>A sphere whose diameter is the segment's size.</summary>
    Sphere,
}
