using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Diagnostics;
using ZettaUtils;

namespace Quillmoor.Game.Helpers;

/// <summary>
/// The scene's pools, one <see cref="ObjectData"/> per template, for objects made and removed many times a
/// second (projectiles, effects, hit areas, damage numbers). Copies go back with <c>DestroyByPooling</c>.
/// </summary>
public sealed class ObjectPooling : SingletonBehaviour<ObjectPooling>
{
    private readonly List<ObjectData> _objectDatas = new();
    private readonly List<ObjectPoolData> _returnBuffer = new();
    private Dictionary<ObjectTemplate, ObjectData>? _objectDatasDictionary;

    /// <summary>The pools, as set in the scene.</summary>
    public List<ObjectData> ObjectDatas => _objectDatas;

    /// <summary>When the pools are filled.</summary>
    public InitAction InitAction { get; set; }

    /// <summary>Fills every pool; a later pool of the same template replaces the earlier in the look-up.</summary>
    public void InitObjectPooling()
    {
        var map = new Dictionary<ObjectTemplate, ObjectData>();
        foreach (var data in _objectDatas)
        {
            if (data.ObjectPrefab is null)
            {
                Log.Error($"ObjectPooling on '{Name}': a pool has no template; it is skipped.");
                continue;
            }
            data.Parent ??= Transform;
            data.Initialize();
            map[data.ObjectPrefab] = data;
        }
        _objectDatasDictionary = map;
    }

    /// <summary>The pool of a template, or null.</summary>
    public ObjectData? GetPool(ObjectTemplate template) =>
        _objectDatasDictionary is not null && _objectDatasDictionary.TryGetValue(template, out var data) ? data : null;

    public SceneObject Spawn(ObjectTemplate template) => PoolOf(template).Spawn();

    public SceneObject Spawn(ObjectTemplate template, Vector3 position) => PoolOf(template).Spawn(position);

    public SceneObject Spawn(ObjectTemplate template, Vector3 position, Quaternion rotation) =>
        PoolOf(template).Spawn(position, rotation);

    public SceneObject Spawn(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent) =>
        PoolOf(template).Spawn(position, rotation, parent);

    public SceneObject Spawn(ObjectTemplate template, Transform? parent) => PoolOf(template).Spawn(parent);

    /// <summary>
    /// A copy of the template that <paramref name="templateComponent"/> belongs to (a component of a template
    /// standing for the template), placed in the world; returns the copy's matching component.
    /// </summary>
    public T Spawn<T>(T templateComponent, Vector3 position, Quaternion rotation) where T : SceneComponent
    {
        var template = templateComponent.SceneObject.Transform.Root.SceneObject.SourceTemplate
            ?? throw new InvalidOperationException($"{templateComponent} is not part of a template.");
        var copy = PoolOf(template).Spawn(position, rotation);
        return copy.GetComponent<T>() ?? copy.GetComponentInChildren<T>(true)
            ?? throw new InvalidOperationException($"A copy of '{template.Name}' has no {typeof(T).Name}.");
    }

    /// <summary>Returns every active pooled copy in the loaded scenes to its pool.</summary>
    public void ReturnAllObjects()
    {
        Scene.FindAll(_returnBuffer);
        try
        {
            foreach (var data in _returnBuffer)
                data.SceneObject.DestroyByPooling();
        }
        finally
        {
            _returnBuffer.Clear();
        }
    }

    protected override void OnAwake()
    {
        if (InitAction == InitAction.Awake)
            InitObjectPooling();
    }

    protected override void Start()
    {
        if (InitAction == InitAction.Start)
            InitObjectPooling();
    }

    private ObjectData PoolOf(ObjectTemplate template)
    {
        // Asking for a template without a pool is a programming error: there is nothing to take from.
        return GetPool(template)
            ?? throw new InvalidOperationException($"ObjectPooling has no pool for template '{template?.Name}'.");
    }
}
