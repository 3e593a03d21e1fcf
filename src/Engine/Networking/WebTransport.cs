using System.Diagnostics.CodeAnalysis;
using System.Net;

namespace Quillmoor.Engine.Networking;

/// <summary>
/// The HTTP client that every <see cref="WebRequest"/> goes through: one connection pool, loopback never
/// through a proxy, server certificates checked by the platform's standard validation (no custom rule),
/// time-outs measured on <see cref="Time"/>. The work runs off the main thread and touches no engine state;
/// requests hand their results back to the frame loop. One transport per host (<see cref="Current"/>).
/// </summary>
public sealed class WebTransport : IDisposable
{
    /// <summary>The largest body read; a longer answer fails as a transport error.</summary>
    public const int MaxResponseBytes = 16 * 1024 * 1024;

    private const int MaxCachedUris = 64;

    private static WebTransport? _current;

    private readonly Dictionary<string, Uri> _uris = new(StringComparer.Ordinal);

    private readonly HttpClient _client;
    private int _inFlight;
    private int _givingUp;
    private bool _disposed;

    /// <summary>Creates a transport whose time-outs run on <paramref name="time"/> (the system clock when null).</summary>
    public WebTransport(TimeProvider? time = null)
    {
        Time = time ?? TimeProvider.System;
        var handler = new SocketsHttpHandler
        {
            UseProxy = true,
            Proxy = new LoopbackBypassProxy(HttpClient.DefaultProxy),
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = DecompressionMethods.All,
        };
        _client = new HttpClient(handler, disposeHandler: true)
        {
            // Each request carries its own time-out.
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxResponseBytes,
        };
    }

    /// <summary>The transport of the current host, created on first use.</summary>
    public static WebTransport Current => _current ??= new WebTransport();

    /// <summary>The clock the time-outs are measured on.</summary>
    public TimeProvider Time { get; }

    /// <summary>Requests sent and not yet finished, on any thread.</summary>
    public int InFlightCount => Volatile.Read(ref _inFlight);

    /// <summary>Requests timed out or aborted that have not finished yet (they are counted in <see cref="InFlightCount"/> too).</summary>
    public int GivingUpCount => Volatile.Read(ref _givingUp);

    /// <summary>Raised, on any thread, whenever <see cref="InFlightCount"/> or <see cref="GivingUpCount"/> changes.</summary>
    public event Action? InFlightChanged;

    /// <summary>Makes <paramref name="transport"/> the current host's transport, disposing the one it replaces.</summary>
    public static void Install(WebTransport transport)
    {
        ArgumentNullException.ThrowIfNull(transport);
        if (_current is { } old && old != transport)
            old.Dispose();
        _current = transport;
    }

    [ResetOnNewHost]
    internal static void ResetStatics()
    {
        _current?.Dispose();
        _current = null;
    }

    /// <summary>
    /// Posts the form; the task never faults: a missing answer gives status 0 and the error text. The task is
    /// done before <see cref="InFlightCount"/> stops counting the request.
    /// </summary>
    /// <param name="url">An absolute http or https URL.</param>
    /// <param name="form">The fields, sent form-encoded.</param>
    /// <param name="timeoutSeconds">Whole seconds before the request is given up; 0 for no limit.</param>
    /// <param name="expectContinue">Whether to ask for the 100-continue handshake.</param>
    /// <param name="chunked">Whether to send the body with chunked transfer encoding.</param>
    /// <param name="abort">Cancels the request when signalled.</param>
    public Task<WebRequestResult> PostAsync(string url, IReadOnlyList<KeyValuePair<string, string>> form, int timeoutSeconds,
        bool expectContinue, bool chunked, CancellationToken abort = default)
    {
        ArgumentNullException.ThrowIfNull(form);
        var pending = new PendingRequest();
        Post(pending, url, [.. form], timeoutSeconds, expectContinue, chunked, abort);
        return pending.AsTask();
    }

    /// <summary>
    /// As <see cref="PostAsync"/>, on a pending request that has ended (or is new), with fields that no one changes
    /// any more (a form's snapshot); the caller polls <paramref name="pending"/> for the answer.
    /// </summary>
    internal void Post(PendingRequest pending, string url, KeyValuePair<string, string>[] fields, int timeoutSeconds,
        bool expectContinue, bool chunked, CancellationToken abort)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!TryGetUri(url, out var uri))
        {
            pending.AnswerAtOnce(new WebRequestResult(0, "Malformed URL: " + url, ""));
            return;
        }

        Interlocked.Increment(ref _inFlight);
        InFlightChanged?.Invoke();
        pending.Arm(this, uri, fields, timeoutSeconds, expectContinue, chunked, abort);
        // The request object is the pool's work item: no closure, no task to run it, no continuation to end it.
        ThreadPool.UnsafeQueueUserWorkItem(pending, preferLocal: false);
    }

    // Kept by the pending request as it runs; the counts change on the thread pool.
    internal void CountGivingUp()
    {
        Interlocked.Increment(ref _givingUp);
        InFlightChanged?.Invoke();
    }

    internal void CountEnded(bool wasGivingUp)
    {
        if (wasGivingUp)
            Interlocked.Decrement(ref _givingUp);
        Interlocked.Decrement(ref _inFlight);
        InFlightChanged?.Invoke();
    }

    // A game posts to a handful of endpoints, some every few seconds: each URL is parsed once.
    private bool TryGetUri(string url, [NotNullWhen(true)] out Uri? uri)
    {
        lock (_uris)
        {
            if (_uris.TryGetValue(url, out uri))
                return true;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return false;
        lock (_uris)
        {
            // URLs built with changing parts (ids in a query) must not grow the cache without end.
            if (_uris.Count >= MaxCachedUris)
                _uris.Clear();
            _uris[url] = uri;
        }
        return true;
    }

    internal async Task<WebRequestResult> RunAsync(Uri uri, KeyValuePair<string, string>[] fields, int timeoutSeconds,
        bool expectContinue, bool chunked, PendingRequest pending, CancellationToken abort)
    {
        using var timeout = timeoutSeconds > 0
            ? new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds), Time)
            : new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, abort);
        using var registration = linked.Token.Register(static p => ((PendingRequest)p!).GiveUp(), pending);
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Post, uri) { Content = new FormUrlEncodedContent(fields) };
            message.Headers.ExpectContinue = expectContinue;
            if (chunked)
                message.Headers.TransferEncodingChunked = true;
            else
                message.Content.Headers.ContentLength = await ContentLengthAsync(message.Content).ConfigureAwait(false);
            using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseContentRead, linked.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync(linked.Token).ConfigureAwait(false);
            long status = (long)response.StatusCode;
            string? error = response.IsSuccessStatusCode
                ? null
                : $"HTTP/{response.Version} {status} {response.ReasonPhrase}".TrimEnd();
            return new WebRequestResult(status, error, body);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return new WebRequestResult(0, "Request timeout", "");
        }
        catch (OperationCanceledException)
        {
            return new WebRequestResult(0, "Request aborted", "");
        }
        catch (HttpRequestException e)
        {
            return new WebRequestResult(0, Describe(e), "");
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException)
        {
            return new WebRequestResult(0, e.Message, "");
        }
    }

    private static async Task<long> ContentLengthAsync(HttpContent content)
    {
        // Form content knows its length; buffering makes sure no chunked framing is chosen.
        await content.LoadIntoBufferAsync().ConfigureAwait(false);
        return content.Headers.ContentLength ?? 0;
    }

    private static string Describe(HttpRequestException e) =>
        e.InnerException is { Message: { Length: > 0 } inner } && !e.Message.Contains(inner, StringComparison.Ordinal)
            ? e.Message + " (" + inner + ")"
            : e.Message;

    /// <summary>Closes the connection pool; requests still under way fail with a transport error.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _client.Dispose();
    }
}
