namespace Quillmoor.Engine.Routines;

/// <summary>Resumes a routine on the first frame the condition holds.</summary>
public sealed class WaitUntil : ICustomWait
{
    private readonly Func<bool> _condition;

    /// <summary>Creates the wait.</summary>
    public WaitUntil(Func<bool> condition) => _condition = condition;

    /// <inheritdoc/>
    public bool KeepWaiting => !_condition();
}
