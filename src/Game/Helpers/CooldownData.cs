namespace Quillmoor.Game.Helpers;

/// <summary>One cooldown timer; a new or reset record is idle: ended, all times 0, no callback.</summary>
public sealed class CooldownData
{
    public bool isEnded = true;
    public float StartTime;
    public float EndTime;
    public float Duration;
    public Action? OnCooldownComplete;

    /// <summary>Back to idle.</summary>
    public void Reset()
    {
        isEnded = true;
        StartTime = 0f;
        EndTime = 0f;
        Duration = 0f;
        OnCooldownComplete = null;
    }
}
