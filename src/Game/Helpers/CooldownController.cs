using Quillmoor.Engine;
using Quillmoor.Engine.Diagnostics;

namespace Quillmoor.Game.Helpers;

/// <summary>
/// Per-object keyed cooldown timers in game time. Made on first use on an object "CooldownController"; each
/// frame it completes the running timers whose end has passed. Destroying it drops every timer.
/// </summary>
public sealed class CooldownController : SceneComponent
{
    /// <summary>Name of the controller's scene object.</summary>
    public const string ObjectName = "CooldownController";

    private static CooldownController? _instance;
    private readonly Dictionary<SceneObject, Dictionary<int, CooldownData>> _cooldowns = new();
    private readonly List<(SceneObject Owner, int Id)> _due = new();

    private static CooldownController Instance
    {
        get
        {
            if (_instance is null || _instance.IsDestroyed || _instance.SceneObject.IsDestroyPending)
                _instance = new SceneObject(ObjectName).AddComponent<CooldownController>();
            return _instance;
        }
    }

    [ResetOnNewHost]
    internal static void ResetStatics() => _instance = null;

    /// <summary>Starts (or restarts) the timer (obj, id) for <paramref name="seconds"/> of game time.</summary>
    public static void SetCooldown(SceneObject obj, int id, float seconds, Action? onComplete)
    {
        var data = Instance.Record(obj, id);
        float now = Time.GameTime;
        data.isEnded = false;
        data.StartTime = now;
        data.Duration = seconds;
        data.EndTime = now + seconds;
        data.OnCooldownComplete = onComplete;
    }

    /// <summary>True while the timer (obj, id) is running.</summary>
    public static bool Contains(SceneObject obj, int id) => !Instance.Record(obj, id).isEnded;

    /// <summary>Ends the timer at once, calling its callback when asked, and makes it idle.</summary>
    public static void SetComplete(SceneObject obj, int id, bool callCompleteCallBack) =>
        Complete(Instance.Record(obj, id), callCompleteCallBack);

    /// <summary>Seconds left on the timer; 0 once its end has passed or when it is idle.</summary>
    public static float GetRemainingTime(SceneObject obj, int id)
    {
        var data = Instance.Record(obj, id);
        float now = Time.GameTime;
        return data.EndTime <= now ? 0f : data.EndTime - now;
    }

    protected override void Update()
    {
        float now = Time.GameTime;
        foreach (var (owner, timers) in _cooldowns)
        {
            foreach (var (id, data) in timers)
            {
                if (!data.isEnded && data.EndTime < now)
                    _due.Add((owner, id));
            }
        }
        // Callbacks may start or end other timers: complete after the scan, re-checking each one.
        for (int i = 0; i < _due.Count; i++)
        {
            var (owner, id) = _due[i];
            if (_cooldowns.TryGetValue(owner, out var timers) && timers.TryGetValue(id, out var data)
                && !data.isEnded && data.EndTime < now)
                Complete(data, true);
        }
        _due.Clear();
    }

    protected override void OnDestroy() => _cooldowns.Clear();

    private static void Complete(CooldownData data, bool callCallback)
    {
        var callback = data.OnCooldownComplete;
        // Reset before the callback, so a callback that starts the same timer again is not wiped afterwards.
        data.Reset();
        if (!callCallback || callback is null)
            return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Error($"Cooldown callback threw: {e}");
        }
    }

    private CooldownData Record(SceneObject obj, int id)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!_cooldowns.TryGetValue(obj, out var timers))
        {
            timers = new Dictionary<int, CooldownData>();
            _cooldowns.Add(obj, timers);
        }
        if (!timers.TryGetValue(id, out var data))
        {
            data = new CooldownData();
            timers.Add(id, data);
        }
        return data;
    }
}
