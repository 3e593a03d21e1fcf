namespace Quillmoor.Engine.Animation;

/// <summary>A source of a constraint with its weight.</summary>
public sealed class WeightedTransform
{
    /// <summary>Creates a source.</summary>
    public WeightedTransform(Transform? target, float weight = 1f)
    {
        Target = target;
        Weight = weight;
    }

    /// <summary>The source node, or null (ignored).</summary>
    public Transform? Target { get; set; }

    /// <summary>The source's share; 0 ignores it.</summary>
    public float Weight { get; set; }
}
