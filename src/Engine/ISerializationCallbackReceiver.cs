namespace Quillmoor.Engine;

/// <summary>
/// An object that prepares its persisted fields before it is written and rebuilds itself after it is read
/// (a dictionary kept as two parallel arrays, for example).
/// </summary>
public interface ISerializationCallbackReceiver
{
    /// <summary>Called just before the object's fields are written.</summary>
    void OnBeforeSerialize();

    /// <summary>Called just after the object's fields were read.</summary>
    void OnAfterDeserialize();
}
