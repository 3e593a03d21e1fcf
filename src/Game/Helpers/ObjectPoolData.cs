using Quillmoor.Engine;

namespace Quillmoor.Game.Helpers;

/// <summary>Carried by every pooled copy: the pool it returns to.</summary>
public sealed class ObjectPoolData : SceneComponent
{
    public ObjectData? ObjectData { get; set; }
}
