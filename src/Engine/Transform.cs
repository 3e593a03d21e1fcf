using System.Numerics;

namespace Quillmoor.Engine;

/// <summary>
/// The scene node of a <see cref="SceneObject"/>: local position, rotation and scale relative to the parent,
/// the world values derived from them, and the ordered children. World values are cached and recomputed
/// only after something above them changed.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld;
    private Matrix4x4 _worldToLocal;
    private bool _inverseDirty = true;
    private Quaternion _worldRotation;

    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>
    /// Told when the world pose goes from computed to stale (this node or an ancestor changed). It is told once per
    /// change after the world pose was last read, so an observer that reads the pose when told sees every change.
    /// </summary>
    internal ITransformObserver? Observer { get; set; }

    /// <summary>Recomputes the cached world pose now, so the next change is reported to the observer.</summary>
    internal void RefreshWorld() => UpdateWorld();

    /// <summary>The object this node belongs to.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>The parent node, or null for a root.</summary>
    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    /// <summary>The topmost ancestor (itself for a root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
                t = t._parent;
            return t;
        }
    }

    /// <summary>Number of children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The child at a sibling index.</summary>
    public Transform GetChild(int index) => _children[index];

    internal List<Transform> Children => _children;

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Engine.Rotation.ToEuler(_localRotation);
        set => LocalRotation = Engine.Rotation.Euler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return _localToWorld.Translation;
        }
        set
        {
            _localPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocalMatrix);
            MarkDirty();
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return _worldRotation;
        }
        set
        {
            _localRotation = _parent is null
                ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
            MarkDirty();
        }
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Engine.Rotation.ToEuler(Rotation);
        set => Rotation = Engine.Rotation.Euler(value);
    }

    /// <summary>The product of the scales down to this node (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>The direction this node looks along (its −Z) in world space; setting it turns the node.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Engine.Rotation.Forward, Rotation);
        set => Rotation = Engine.Rotation.LookRotation(value);
    }

    /// <summary>The node's +X in world space.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The node's +Y in world space.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local-to-world matrix (System.Numerics row-vector convention).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            UpdateWorld();
            return _localToWorld;
        }
    }

    /// <summary>World-to-local matrix.</summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            UpdateWorld();
            if (_inverseDirty)
            {
                _worldToLocal = Matrix4x4.Invert(_localToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    /// <summary>Sets world position and rotation at once.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Sets local position and rotation at once.</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>Turns the node so its forward points at a world point, keeping up as close to <paramref name="worldUp"/> as possible.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var direction = worldPoint - Position;
        if (direction.LengthSquared() > 1e-12f)
            Rotation = Engine.Rotation.LookRotation(direction, worldUp);
    }

    /// <summary>Turns the node so its forward points at a world point, with y up.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    /// <summary>Turns the node to look at another node.</summary>
    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>Rotates by Euler angles in degrees, about local axes (self) or world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var delta = Engine.Rotation.Euler(eulerDegrees);
        if (relativeToSelf)
            LocalRotation = _localRotation * delta;
        else
            Rotation = delta * Rotation;
    }

    /// <summary>Moves by a world-space offset.</summary>
    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>A local point in world space.</summary>
    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    /// <summary>A world point in local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    /// <summary>A local direction in world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    /// <summary>A world direction in local space (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>A local vector in world space (rotation and scale).</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorldMatrix);

    /// <summary>
    /// Moves the node under another parent (null for a root of its scene). With <paramref name="worldPositionStays"/>
    /// the world position, rotation and scale are kept; otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
            return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant '{parent.SceneObject.Name}'.");
        if (SceneObject.IsDestroyed || (parent is not null && parent.SceneObject.IsDestroyed))
            return;

        Vector3 worldPosition = default;
        Quaternion worldRotation = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPosition = Position;
            worldRotation = Rotation;
            worldScale = LossyScale;
        }

        var oldScene = SceneObject.OwningScene;
        if (_parent is not null)
            _parent._children.Remove(this);
        else
            oldScene?.RemoveRoot(SceneObject);

        _parent = parent;
        LoadedScene? newScene;
        if (parent is not null)
        {
            parent._children.Add(this);
            newScene = parent.SceneObject.OwningScene;
        }
        else
        {
            // An object taken out of a hierarchy stays in the scene it was in; a detached one stays detached.
            newScene = oldScene;
            newScene?.AddRoot(SceneObject);
        }

        if (worldPositionStays)
        {
            _localPosition = parent is null ? worldPosition : Vector3.Transform(worldPosition, parent.WorldToLocalMatrix);
            _localRotation = parent is null ? worldRotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDivide(worldScale.X, parentScale.X), SafeDivide(worldScale.Y, parentScale.Y), SafeDivide(worldScale.Z, parentScale.Z));
        }
        MarkDirty();
        SceneObject.OnHierarchyChanged(newScene);
    }

    /// <summary>True when this node is <paramref name="ancestor"/> or lies below it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == ancestor)
                return true;
        }
        return false;
    }

    /// <summary>Index among the parent's children (or among the scene's roots).</summary>
    public int GetSiblingIndex() =>
        _parent is not null ? _parent._children.IndexOf(this) : SceneObject.OwningScene?.RootIndexOf(SceneObject) ?? 0;

    /// <summary>Moves the node to a sibling index, clamped to the valid range.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            SceneObject.OwningScene?.MoveRoot(SceneObject, index);
            return;
        }
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    /// <summary>Moves the node to the front of its siblings.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves the node to the end of its siblings.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a '/'-separated path of child names; null when absent.</summary>
    public Transform? Find(string path)
    {
        // Walked segment by segment over the path itself: clip sampling looks bones up by path at every rag-doll fall.
        var current = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? default : rest[(slash + 1)..];
            if (part.IsEmpty)
                continue;
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (part.SequenceEqual(child.SceneObject.Name))
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        if (_worldDirty)
            return;
        _worldDirty = true;
        Observer?.OnWorldChanged(this);
        foreach (var child in _children)
            child.MarkDirty();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty)
            return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _worldDirty = false;
        _inverseDirty = true;
    }
}
