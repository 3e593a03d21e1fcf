namespace Quillmoor.Engine.Animation;

/// <summary>How a layer's pose combines with the layers below it.</summary>
public enum LayerBlending
{
    /// <summary>Replaces the pose of the bones it animates, by the layer's weight.</summary>
    Override,

    /// <summary>Adds its clips' change since their first frame, by the layer's weight.</summary>
    Additive,
}
