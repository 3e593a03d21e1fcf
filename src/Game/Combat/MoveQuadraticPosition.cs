using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Tweening;

namespace Quillmoor.Game.Combat;

/// <summary>
/// Moves any number of objects along quadratic Bézier curves, one step per frame. Created on first use as an object
/// of its own; a movement added during a frame starts being stepped in the next one. Movement records are reused.
/// </summary>
public sealed class MoveQuadraticPosition : SceneComponent
{
    /// <summary>The name of the host object.</summary>
    public const string HostName = "MoveQuadraticPosition";

    private static readonly Dictionary<Transform, MoveQuadraticData> _moveQuadraticDatas = new();
    private static readonly Dictionary<Transform, MoveQuadraticData> _recentlyAddedDatas = new();
    private static readonly List<Transform> _endedList = new();
    private static readonly Stack<MoveQuadraticData> _spareDatas = new();
    private static MoveQuadraticPosition? _instance;

    /// <summary>How many movements are being stepped.</summary>
    public static int RunningCount => _moveQuadraticDatas.Count;

    /// <summary>True while <paramref name="transform"/> has a movement, running or about to start.</summary>
    public static bool IsMoving(Transform transform) =>
        _moveQuadraticDatas.ContainsKey(transform) || _recentlyAddedDatas.ContainsKey(transform);

    /// <summary>
    /// Moves <paramref name="transform"/> from <paramref name="startPosition"/> through the control point
    /// <paramref name="yOffset"/> to <paramref name="endPosition"/> at <paramref name="speed"/> units per second along
    /// the curve. A movement already running for the object is restarted from progress 0 with the new curve.
    /// </summary>
    public static void MoveQuadratic(Transform transform, Vector3 startPosition, Vector3 yOffset, Vector3 endPosition, float speed,
        Action? onComplete = null, Action<float>? onUpdate = null, bool lookAtNextPosition = false, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(transform);
        EnsureHost();
        if (_moveQuadraticDatas.TryGetValue(transform, out var running))
        {
            running.SetData(transform, startPosition, yOffset, endPosition, speed, onComplete, onUpdate, lookAtNextPosition, ease);
            // A stop asked for earlier in this frame must not remove the new movement.
            _endedList.Remove(transform);
            return;
        }
        if (!_recentlyAddedDatas.TryGetValue(transform, out var data))
        {
            data = _spareDatas.Count > 0 ? _spareDatas.Pop() : new MoveQuadraticData();
            _recentlyAddedDatas[transform] = data;
        }
        data.SetData(transform, startPosition, yOffset, endPosition, speed, onComplete, onUpdate, lookAtNextPosition, ease);
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> movements at once, records included, so starting and ending that many
    /// makes nothing. Meant for load time: the movers call it when they are built.
    /// </summary>
    public static void Reserve(int count)
    {
        _moveQuadraticDatas.EnsureCapacity(count);
        _recentlyAddedDatas.EnsureCapacity(count);
        _endedList.EnsureCapacity(count);
        _spareDatas.EnsureCapacity(count);
        while (_spareDatas.Count + _moveQuadraticDatas.Count + _recentlyAddedDatas.Count < count)
            _spareDatas.Push(new MoveQuadraticData());
    }

    /// <summary>Removes the object's movement at the next frame (after one more step).</summary>
    public static void StopQuadratic(Transform transform)
    {
        if (_recentlyAddedDatas.Remove(transform, out var pending))
            Recycle(pending);
        if (_moveQuadraticDatas.ContainsKey(transform) && !_endedList.Contains(transform))
            _endedList.Add(transform);
    }

    /// <summary>Removes every movement at the next frame.</summary>
    public static void StopAllQuadratics()
    {
        foreach (var transform in _moveQuadraticDatas.Keys)
        {
            if (!_endedList.Contains(transform))
                _endedList.Add(transform);
        }
    }

    protected override void Update()
    {
        float delta = Time.DeltaTime;
        foreach (var pair in _moveQuadraticDatas)
        {
            var data = pair.Value;
            data.Step(delta);
            if (data.IsEnded && !_endedList.Contains(pair.Key))
                _endedList.Add(pair.Key);
        }
        for (int i = 0; i < _endedList.Count; i++)
        {
            if (_moveQuadraticDatas.Remove(_endedList[i], out var ended))
                Recycle(ended);
        }
        _endedList.Clear();
        foreach (var pair in _recentlyAddedDatas)
            _moveQuadraticDatas[pair.Key] = pair.Value;
        _recentlyAddedDatas.Clear();
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
            Clear();
    }

    private static void EnsureHost()
    {
        if (_instance is not null && Exists(_instance))
            return;
        // A new host (after a scene load) starts without the old scene's movements.
        Clear();
        _instance = new SceneObject(HostName).AddComponent<MoveQuadraticPosition>();
    }

    private static void Recycle(MoveQuadraticData data)
    {
        data.Clear();
        _spareDatas.Push(data);
    }

    private static void Clear()
    {
        _moveQuadraticDatas.Clear();
        _recentlyAddedDatas.Clear();
        _endedList.Clear();
        _instance = null;
    }

    [ResetOnNewHost]
    internal static void ResetStatics()
    {
        Clear();
        _spareDatas.Clear();
    }
}
