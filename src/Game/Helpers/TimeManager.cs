using System.Collections;
using Quillmoor.Engine;
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Engine.Routines;

namespace Quillmoor.Game.Helpers;

/// <summary>
/// Temporary time-scale changes that return to 1 after a number of real seconds. Lives on a persistent object
/// "TimeManager" made on first use; a new change cancels the pending return of the previous one.
/// </summary>
public sealed class TimeManager : SceneComponent
{
    /// <summary>Name of the manager's scene object.</summary>
    public const string ObjectName = "TimeManager";

    private static TimeManager? _instance;
    private Routine? _restoreRoutine;

    /// <summary>When false, <see cref="SetTimeScale"/> does nothing.</summary>
    public static bool TimeScaleEnabled { get; set; } = true;

    /// <summary>The manager; made when there is none.</summary>
    public static TimeManager Instance
    {
        get
        {
            if (_instance is null || _instance.IsDestroyed || _instance.SceneObject.IsDestroyPending)
            {
                var obj = new SceneObject(ObjectName);
                _instance = obj.AddComponent<TimeManager>();
                Scene.KeepAcrossSceneLoads(obj);
            }
            return _instance;
        }
    }

    /// <summary>True while a return to time scale 1 is pending.</summary>
    public bool IsRestorePending => _restoreRoutine is { IsRunning: true };

    [ResetOnNewHost]
    internal static void ResetStatics()
    {
        _instance = null;
        TimeScaleEnabled = true;
    }

    /// <summary>Changes the time scale for <paramref name="duration"/> real seconds (for good when 0), unless disabled.</summary>
    public static void SetTimeScale(float timeScale, float duration)
    {
        if (!TimeScaleEnabled)
            return;
        Instance.ChangeTimeScale(timeScale, duration);
    }

    /// <summary>Cancels a pending return and sets the time scale to 1.</summary>
    public static void SetDefaultTimeScale()
    {
        if (_instance is { IsDestroyed: false } manager)
            manager.CancelRestore();
        Time.TimeScale = 1f;
    }

    /// <summary>Sets the time scale; after <paramref name="duration"/> real seconds (when positive) it returns to 1.</summary>
    public void ChangeTimeScale(float timeScale, float duration)
    {
        if (float.IsNaN(timeScale) || timeScale < 0f)
        {
            Log.Error($"TimeManager: time scale {timeScale} refused; it must be zero or more.");
            return;
        }
        SetDefaultTimeScale();
        CancelRestore();
        Time.TimeScale = timeScale;
        if (duration > 0f)
            _restoreRoutine = StartRoutine(RestoreAfter(duration));
    }

    private void CancelRestore()
    {
        _restoreRoutine?.Stop();
        _restoreRoutine = null;
    }

    private IEnumerator RestoreAfter(float duration)
    {
        yield return new WaitForSecondsRealtime(duration);
        Time.TimeScale = 1f;
        _restoreRoutine = null;
    }
}
