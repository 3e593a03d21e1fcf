using System.Globalization;
using Quillmoor.Sdk.Utils;

namespace Quillmoor.Sdk.Hub;

/// <summary>
/// One measured step: its name, how many finished attempts it sums, their seconds and their result. The
/// first four fields are its JSON form. The stopwatch runs on the engine's real-time clock.
/// </summary>
[Serializable]
public sealed class PlayerProgress
{
    /// <summary>The step: "GameStart", or "L" and the level in at least three digits.</summary>
    public string stepName = "";
    /// <summary>The number of finished attempts this record sums (1 for a single attempt).</summary>
    public int stepCount;
    /// <summary>Seconds spent, summed over the attempts.</summary>
    public int stepDuration;
    /// <summary>The result: 1 success, 0 failure.</summary>
    public int status;

    private readonly RunningStopwatch _stopwatch = new();
    // The last key made and what it was made from: a record is looked up by key every time it is merged.
    private string? _key;
    private string? _keyName;
    private int _keyStatus;

    /// <summary>A stored record; its stopwatch stays stopped.</summary>
    public PlayerProgress()
    {
    }

    /// <summary>A new open step; its stopwatch starts.</summary>
    public PlayerProgress(string stepName)
    {
        this.stepName = stepName;
        _stopwatch.Start();
    }

    /// <summary>The step name followed by the status, e.g. "L0071".</summary>
    public string Key
    {
        get
        {
            if (_key is null || !ReferenceEquals(_keyName, stepName) || _keyStatus != status)
            {
                _key = stepName + status.ToString(CultureInfo.InvariantCulture);
                _keyName = stepName;
                _keyStatus = status;
            }
            return _key;
        }
    }

    /// <summary>True while the stopwatch runs.</summary>
    public bool IsRunning => _stopwatch.IsRunning;

    /// <summary>Stops the stopwatch if it runs.</summary>
    public void Pause()
    {
        if (_stopwatch.IsRunning)
            _stopwatch.Stop();
    }

    /// <summary>Starts the stopwatch again if it is stopped.</summary>
    public void Resume()
    {
        if (!_stopwatch.IsRunning)
            _stopwatch.Start();
    }

    /// <summary>Adds the measured seconds (rounded half to even) to <see cref="stepDuration"/> and resets the stopwatch, stopped.</summary>
    public void SaveDuration()
    {
        _stopwatch.Stop();
        stepDuration += (int)Math.Round(_stopwatch.ElapsedSeconds, MidpointRounding.ToEven);
        _stopwatch.Reset();
    }

    /// <summary>Closes a single attempt with <paramref name="targetStatus"/>.</summary>
    public void Finalize(int targetStatus)
    {
        stepCount = 1;
        status = targetStatus;
        SaveDuration();
    }
}
