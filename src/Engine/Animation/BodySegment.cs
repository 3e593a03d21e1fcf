namespace Quillmoor.Engine.Animation;

/// <summary>
/// One visible piece of a figure: a node below a bone whose local position is the piece's centre and whose local
/// scale is its size in metres, with its primitive and colour.
/// </summary>
public sealed record BodySegment(HumanBone Bone, Transform Node, BodyShapeKind Shape, Color Color);
