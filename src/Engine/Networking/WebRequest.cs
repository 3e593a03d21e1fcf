using Quillmoor.Engine.Routines;

namespace Quillmoor.Engine.Networking;

/// <summary>
/// One form POST. Set the options, then either yield <see cref="Send"/> from a timed routine or await
/// <see cref="SendAsync"/> on the main thread. The result properties are filled on the main thread, when the
/// routine's wait sees the answer or when the awaiting code resumes, never by the network thread.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private CancellationTokenSource _abort = new();
    private PendingRequest? _pending;
    private WebRequestWait? _wait;
    private bool _started;
    private bool _isDone;
    private bool _disposed;

    /// <summary>A request that posts <paramref name="form"/> to <paramref name="url"/>.</summary>
    public WebRequest(string url, WebForm form)
    {
        Url = url ?? "";
        Form = form ?? throw new ArgumentNullException(nameof(form));
    }

    /// <summary>A request that posts <paramref name="form"/> to <paramref name="url"/>.</summary>
    public static WebRequest Post(string url, WebForm form) => new(url, form);

    /// <summary>The target URL.</summary>
    public string Url { get; }

    /// <summary>The fields to send.</summary>
    public WebForm Form { get; }

    /// <summary>Whole seconds before the request is given up (status 0, "Request timeout"); 0 for no limit.</summary>
    public int Timeout { get; set; }

    /// <summary>Whether the 100-continue handshake is asked for; off unless set.</summary>
    public bool ExpectContinue { get; set; }

    /// <summary>Whether the body goes with chunked transfer encoding instead of a length; off unless set.</summary>
    public bool ChunkedTransfer { get; set; }

    /// <summary>True once the result is known (on the main thread).</summary>
    public bool IsDone
    {
        get
        {
            Poll();
            return _isDone;
        }
    }

    /// <summary>The HTTP status code; 0 until an answer came, and when none came.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>The transport error text; null when an answer with a success status came.</summary>
    public string? Error { get; private set; }

    /// <summary>The body text; empty when no answer came.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Starts the request (once) and returns a wait that ends when the result is known.</summary>
    public ICustomWait Send()
    {
        Start();
        return _wait ??= new WebRequestWait(this);
    }

    /// <summary>Starts the request (once) and completes, on the caller's context, when the result is known.</summary>
    public async Task SendAsync()
    {
        var result = await Start().AsTask();
        Apply(result);
    }

    /// <summary>
    /// Makes a finished request ready to be sent again, to the same URL with its form's fields as they are then; its
    /// result is cleared. False (and nothing changes) while it is under way, before it was sent, or once disposed.
    /// </summary>
    public bool TryRestart()
    {
        if (_disposed || !_started || !IsDone)
            return false;
        // An aborted token source cannot be reset; a finished one can.
        if (!_abort.TryReset())
            _abort = new CancellationTokenSource();
        _started = false;
        _isDone = false;
        ResponseCode = 0;
        Error = null;
        Text = "";
        return true;
    }

    /// <summary>Gives the request up; it finishes with status 0 and "Request aborted".</summary>
    public void Abort()
    {
        if (!_disposed)
            _abort.Cancel();
    }

    /// <summary>Gives up a request still under way and frees its resources.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _abort.Cancel();
        // The token source stays alive for a request still under way; cancelling is all it needs.
    }

    private PendingRequest Start()
    {
        if (!_started)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            // The last send's pending request serves again once its pool thread is done with it.
            if (_pending is not { CanArm: true })
                _pending = new PendingRequest();
            WebTransport.Current.Post(_pending, Url, Form.Snapshot(), Math.Max(0, Timeout), ExpectContinue, ChunkedTransfer, _abort.Token);
            _started = true;
        }
        return _pending!;
    }

    private void Poll()
    {
        if (!_isDone && _started && _pending is { IsAnswered: true } pending)
            Apply(pending.Result);
    }

    private void Apply(WebRequestResult result)
    {
        if (_isDone)
            return;
        ResponseCode = result.StatusCode;
        Error = result.Error;
        Text = result.Body;
        _isDone = true;
    }
}
