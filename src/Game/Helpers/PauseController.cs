using Quillmoor.Engine;
using ZettaUtils;

namespace Quillmoor.Game.Helpers;

/// <summary>Pauses the game by stopping game time; the time scale is the one source of truth for motion.</summary>
public sealed class PauseController : SingletonBehaviour<PauseController>
{
    public bool IsPaused { get; private set; }

    public void Pause()
    {
        Time.TimeScale = 0f;
        IsPaused = true;
    }

    public void Resume()
    {
        Time.TimeScale = 1f;
        IsPaused = false;
    }

    public void TogglePause()
    {
        Time.TimeScale = IsPaused ? 1f : 0f;
        IsPaused = !IsPaused;
    }

    protected override void OnAwake()
    {
    }
}
