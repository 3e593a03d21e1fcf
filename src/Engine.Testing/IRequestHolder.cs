namespace Quillmoor.Engine.Testing;

/// <summary>
/// A test server that can hold requests unanswered on purpose. <see cref="TestNetwork"/> counts its held
/// requests as settled, so frames go on (and time-outs can fire) while they are held.
/// </summary>
public interface IRequestHolder
{
    /// <summary>Requests being held unanswered now.</summary>
    int HeldCount { get; }

    /// <summary>Raised, on any thread, when a request arrives, is held or ends.</summary>
    event Action? Changed;
}
