namespace Quillmoor.Engine.Routines;

/// <summary>Resumes a routine on the first frame the condition no longer holds.</summary>
public sealed class WaitWhile : ICustomWait
{
    private readonly Func<bool> _condition;

    /// <summary>Creates the wait.</summary>
    public WaitWhile(Func<bool> condition) => _condition = condition;

    /// <inheritdoc/>
    public bool KeepWaiting => _condition();
}
