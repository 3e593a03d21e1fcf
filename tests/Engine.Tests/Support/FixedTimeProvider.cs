namespace Quillmoor.Engine.Tests.Support;

/// <summary>A clock that always reads the given moment.</summary>
public sealed class FixedTimeProvider(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;
}
