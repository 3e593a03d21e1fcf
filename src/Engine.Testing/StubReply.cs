namespace Quillmoor.Engine.Testing;

/// <summary>What a <see cref="StubHttpServer"/> does with one request.</summary>
public sealed class StubReply
{
    private StubReply(StubReplyKind kind, int status, string body, string contentType)
    {
        Kind = kind;
        Status = status;
        Body = body;
        ContentType = contentType;
    }

    /// <summary>The kind of answer.</summary>
    public StubReplyKind Kind { get; }

    /// <summary>The HTTP status of an answer.</summary>
    public int Status { get; }

    /// <summary>The body of an answer.</summary>
    public string Body { get; }

    /// <summary>The content type of an answer.</summary>
    public string ContentType { get; }

    /// <summary>An answer with a JSON body.</summary>
    public static StubReply Json(string body, int status = 200) => new(StubReplyKind.Answer, status, body, "application/json; charset=utf-8");

    /// <summary>An answer with a plain-text body.</summary>
    public static StubReply Text(string body, int status = 200) => new(StubReplyKind.Answer, status, body, "text/plain; charset=utf-8");

    /// <summary>No answer: the request is held until the client gives up or the server stops.</summary>
    public static StubReply Hold() => new(StubReplyKind.Hold, 0, "", "");

    /// <summary>No answer: the connection is closed at once.</summary>
    public static StubReply Drop() => new(StubReplyKind.Drop, 0, "", "");
}
