namespace Quillmoor.Engine.Physics;

/// <summary>Two colliders in touch, and the step that last saw them so.</summary>
internal struct ColliderPair
{
    public Collider A;
    public Collider B;
    public int Stamp;

    /// <summary>Which sides have been told of the enter: 1 for A, 2 for B. Exits go only to those.</summary>
    public byte Heard;
}
