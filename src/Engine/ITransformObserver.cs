namespace Quillmoor.Engine;

/// <summary>Hears that a transform's world pose changed (physics keeps its bodies in step this way).</summary>
internal interface ITransformObserver
{
    /// <summary>The world pose of <paramref name="transform"/> went stale; it is read again later.</summary>
    void OnWorldChanged(Transform transform);
}
