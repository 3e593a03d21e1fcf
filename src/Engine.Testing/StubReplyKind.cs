namespace Quillmoor.Engine.Testing;

/// <summary>How a <see cref="StubHttpServer"/> treats a request.</summary>
public enum StubReplyKind
{
    /// <summary>Writes a status and a body.</summary>
    Answer,

    /// <summary>Never answers; the connection stays open.</summary>
    Hold,

    /// <summary>Closes the connection without a word.</summary>
    Drop,
}
