namespace ZettaCoroutine;

/// <summary>Scheduler calls on an action.</summary>
public static class ActionExtensions
{
    /// <summary>Calls the action after <paramref name="time"/> seconds of real time; with a key, never overriding.</summary>
    public static void DoAfterGivenTime(this Action action, float time, string? key = null) =>
        CoroutineController.DoAfterGivenTime(time, action, key, false, true);
}
