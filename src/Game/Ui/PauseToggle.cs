using Quillmoor.Engine;
using Quillmoor.Game.Helpers;

namespace Quillmoor.Game.Ui;

/// <summary>The shared behaviour of the pause and play buttons.</summary>
internal static class PauseToggle
{
    private static bool _paused;

    /// <summary>Flips the pause the way the pause controller does; returns whether the game is now paused.</summary>
    public static bool Toggle()
    {
        if (PauseController.FindActive() is { } controller)
        {
            controller.TogglePause();
            return controller.IsPaused;
        }
        Time.TimeScale = _paused ? 1f : 0f;
        _paused = !_paused;
        return _paused;
    }

    public static bool IsPaused => PauseController.FindActive() is { } controller ? controller.IsPaused : _paused;

    [ResetOnNewHost]
    internal static void Reset() => _paused = false;
}
