using System.Globalization;
using System.Numerics;
using Quillmoor.Engine;

namespace Quillmoor.Game.Helpers;

/// <summary>
/// One pool: ready-made copies of one template. Idle copies are kept under <see cref="Parent"/>, hidden or
/// parked far away; a spawn takes the oldest idle copy and the pool grows when none is left.
/// </summary>
public sealed class ObjectData
{
    /// <summary>Where idle copies are parked when they are not hidden.</summary>
    public static readonly Vector3 ParkedPosition = new(5000f, 5000f, 5000f);

    private bool _manuelSetParent;
    private List<SceneObject> _pooledObjects = new();
    private List<SceneObject> _allObject = new();

    /// <summary>Whether the parent was set by hand in the scene; informational only.</summary>
    public bool CustomParent
    {
        get => _manuelSetParent;
        set => _manuelSetParent = value;
    }

    /// <summary>Where idle copies are kept; the pooling object's own transform when left empty.</summary>
    public Transform? Parent;

    /// <summary>The template; also the pool's key.</summary>
    public ObjectTemplate? ObjectPrefab;

    /// <summary>How many copies are made in advance.</summary>
    public int Count;

    /// <summary>Idle copies are deactivated; when false they stay active at <see cref="ParkedPosition"/>.</summary>
    public bool HideObject = true;

    /// <summary>Running number appended to the names of new copies.</summary>
    public int currentId;

    /// <summary>The idle copies, oldest first.</summary>
    public IReadOnlyList<SceneObject> PooledObjects => _pooledObjects;

    /// <summary>Every copy this pool made.</summary>
    public IReadOnlyList<SceneObject> AllObjects => _allObject;

    /// <summary>Makes <see cref="Count"/> idle copies.</summary>
    public void Initialize()
    {
        _pooledObjects = new List<SceneObject>(Math.Max(Count, 4));
        _allObject = new List<SceneObject>(Math.Max(Count, 4));
        for (int i = 0; i < Count; i++)
        {
            var copy = CreateCopy();
            if (HideObject)
                copy.SetActive(false);
            else
                copy.Transform.Position = ParkedPosition;
            _pooledObjects.Add(copy);
            _allObject.Add(copy);
        }
    }

    /// <summary>An active copy with the template's position, rotation and scale.</summary>
    public SceneObject Spawn()
    {
        var copy = TakeIdleOrNull() ?? CreateTracked();
        var template = Template.Prototype.Transform;
        var t = copy.Transform;
        t.Position = template.Position;
        t.Rotation = template.Rotation;
        t.LocalScale = template.LocalScale;
        copy.SetActive(true);
        return copy;
    }

    /// <summary>
    /// The oldest idle copy (a new one when none is left) under <paramref name="parent"/> with the template's local
    /// transform, still inactive, for the caller to prepare and then show; it reaches the physics world already in place.
    /// </summary>
    public SceneObject TakeIdle(Transform parent)
    {
        var copy = TakeIdleOrNull();
        if (copy is null)
        {
            copy = CreateTracked();
            copy.SetActive(false);
        }
        var template = Template.Prototype.Transform;
        var t = copy.Transform;
        t.SetParent(parent, false);
        t.SetLocalPositionAndRotation(template.LocalPosition, template.LocalRotation);
        t.LocalScale = template.LocalScale;
        return copy;
    }

    // A copy made past the pool's size, counted among all its copies.
    private SceneObject CreateTracked()
    {
        var copy = CreateCopy();
        _allObject.Add(copy);
        return copy;
    }

    public SceneObject Spawn(Vector3 position)
    {
        var copy = Spawn();
        copy.Transform.Position = position;
        return copy;
    }

    public SceneObject Spawn(Vector3 position, Quaternion rotation)
    {
        var copy = Spawn();
        copy.Transform.SetPositionAndRotation(position, rotation);
        return copy;
    }

    public SceneObject Spawn(Vector3 position, Quaternion rotation, Transform? parent)
    {
        var copy = Spawn(position, rotation);
        copy.Transform.SetParent(parent, true);
        return copy;
    }

    /// <summary>A copy under <paramref name="parent"/> at its local origin, unrotated.</summary>
    public SceneObject Spawn(Transform? parent)
    {
        var copy = Spawn();
        var t = copy.Transform;
        t.SetParent(parent, true);
        t.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        return copy;
    }

    /// <summary>Puts a copy back in the idle list; a copy already there stays there once.</summary>
    public void AddToPool(SceneObject copy)
    {
        if (!_pooledObjects.Contains(copy))
            _pooledObjects.Add(copy);
    }

    /// <summary>Destroys every copy for good and starts empty.</summary>
    public void ClearSpawned()
    {
        foreach (var copy in _allObject)
            ObjectPoolingExtension.Destroy(copy);
        _pooledObjects = new List<SceneObject>();
        _allObject = new List<SceneObject>();
    }

    /// <summary>Returns every copy to the pool.</summary>
    public void RePoolSpawned()
    {
        for (int i = 0; i < _allObject.Count; i++)
            _allObject[i].DestroyByPooling();
    }

    private SceneObject? TakeIdleOrNull()
    {
        while (_pooledObjects.Count > 0)
        {
            var candidate = _pooledObjects[0];
            _pooledObjects.RemoveAt(0);
            // A copy destroyed behind the pool's back (its spawn parent went away) is dropped, not handed out.
            if (!candidate.IsDestroyed && !candidate.IsDestroyPending)
                return candidate;
            _allObject.Remove(candidate);
        }
        return null;
    }

    private ObjectTemplate Template =>
        ObjectPrefab ?? throw new InvalidOperationException("A pool has no template (ObjectPrefab is empty).");

    private SceneObject CreateCopy()
    {
        var copy = Templates.Instantiate(Template.Prototype, Vector3.Zero, Quaternion.Identity);
        copy.AddComponent<ObjectPoolData>().ObjectData = this;
        copy.Transform.SetParent(Parent, true);
        copy.Name += currentId.ToString(CultureInfo.InvariantCulture);
        currentId++;
        return copy;
    }
}
