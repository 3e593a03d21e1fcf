/*
 * Accepts connections in a background loop that the constructor starts, and serves each one in its
 * own task. ServeAsync reads a request, records it and asks the handler for a reply, whose kind
 * decides what follows: an answer keeps the connection open for the next request, a drop closes
 * it, and a hold waits until the client leaves or the server stops. The request list and the
 * handler are guarded by _gate, and the held count by atomic operations. Dispose cancels the token
 * that the accepts and reads wait on.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quillmoor.Engine.Testing;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 for tests: every request is recorded and answered by the handler, which
/// can also hold it unanswered or drop the connection. <see cref="HeldCount"/> and <see cref="Changed"/> let a
/// test know when the network has settled (see <see cref="TestNetwork"/>).
/// </summary>
public sealed class StubHttpServer : IRequestHolder, IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<StubRequest> _requests = new();
    private readonly object _gate = new();
    private Func<StubRequest, StubReply> _handler;
    private int _held;

    /// <summary>Starts listening on a free loopback port.</summary>
    public StubHttpServer(Func<StubRequest, StubReply> handler)
    {
        _handler = handler ?? throw new ArgumentNullException(nameof(handler));
        // Port 0 lets the system pick a free port, so the real number is known only after Start.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        // Not awaited: the loop runs on after the constructor returns, until Dispose.
        _ = AcceptLoopAsync();
    }

    /// <summary>The bound port.</summary>
    public int Port { get; }

    /// <summary>"http://127.0.0.1:PORT".</summary>
    public string Url => "http://127.0.0.1:" + Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Requests received so far, in arrival order.</summary>
    public IReadOnlyList<StubRequest> Requests
    {
        get
        {
            // A copy, so a test can go through it while connections add more requests.
            lock (_gate)
                return _requests.ToArray();
        }
    }

    /// <summary>Requests being held unanswered now.</summary>
    public int HeldCount => Volatile.Read(ref _held);

    /// <summary>Raised, on a server thread, when a request arrives or a held one ends.</summary>
    public event Action? Changed;

    /// <summary>Replaces the handler for the requests that follow.</summary>
    public void SetHandler(Func<StubRequest, StubReply> handler)
    {
        lock (_gate)
            _handler = handler ?? throw new ArgumentNullException(nameof(handler));
    }

    /// <summary>Stops listening and closes every connection; later requests are refused.</summary>
    public void Dispose()
    {
        if (_stop.IsCancellationRequested)
            return;
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                // Cancellation, a socket error or a closed listener each end the loop for good.
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // Not awaited, so a held connection does not keep others from being accepted.
            _ = ServeAsync(client);
        }
    }

    /// <summary>
    /// Each way out disposes the client through its using declaration, and that is what closes the
    /// connection.
    /// </summary>
    private async Task ServeAsync(TcpClient client)
    {
        using var _ = client;
        using var stream = client.GetStream();
        // One reader for the whole connection: its buffer may already hold the start of the next
        // request, which a new reader would lose.
        var reader = new ByteReader(stream, _stop.Token);
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var request = await ReadRequestAsync(reader).ConfigureAwait(false);
                if (request is null)
                    return;
                Func<StubRequest, StubReply> handler;
                // The handler is picked together with the recording but called outside the lock,
                // so a slow one does not block Requests or SetHandler. A replacement set meanwhile
                // applies from the next request.
                lock (_gate)
                {
                    _requests.Add(request);
                    handler = _handler;
                }
                var reply = handler(request);
                switch (reply.Kind)
                {
                    // Returning without a write makes the client see the connection close with no
                    // response.
                    case StubReplyKind.Drop:
                        Changed?.Invoke();
                        return;
                    case StubReplyKind.Hold:
                        // Counted before the event, so a listener that reads HeldCount finds this
                        // request in it.
                        Interlocked.Increment(ref _held);
                        Changed?.Invoke();
                        try
                        {
                            // Ends when the client closes the connection (0 bytes) or the server stops.
                            await reader.WaitForCloseAsync().ConfigureAwait(false);
                        }
                        finally
                        {
                            // In a finally block because a stop or a broken connection ends the
                            // wait with an exception, and the count must drop then too.
                            Interlocked.Decrement(ref _held);
                            Changed?.Invoke();
                        }
                        return;
                    default:
                        await WriteAnswerAsync(stream, reply).ConfigureAwait(false);
                        Changed?.Invoke();
                        // Leaves only the switch; the loop goes on to the next request of this
                        // connection.
                        break;
                }
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went away; nothing to answer.
        }
    }

    /// <summary>
    /// Gives null when the connection ends before the headers are complete or the request line is
    /// empty; a body cut short while its bytes are read throws IOException instead.
    /// </summary>
    private static async Task<StubRequest?> ReadRequestAsync(ByteReader reader)
    {
        var requestLine = await reader.ReadLineAsync().ConfigureAwait(false);
        if (string.IsNullOrEmpty(requestLine))
            return null;
        var parts = requestLine.Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.Ordinal);
        while (true)
        {
            var line = await reader.ReadLineAsync().ConfigureAwait(false);
            if (line is null)
                return null;
            if (line.Length == 0)
                break;
            // Names are stored in lower case for the lookups below, and a repeated name keeps its
            // last value. A line with no colon, or with nothing before it, is skipped.
            int colon = line.IndexOf(':');
            if (colon > 0)
                headers[line[..colon].Trim().ToLowerInvariant()] = line[(colon + 1)..].Trim();
        }
        byte[] body;
        // Chunked encoding takes precedence over a content length.
        if (headers.TryGetValue("transfer-encoding", out var te) && te.Contains("chunked", StringComparison.OrdinalIgnoreCase))
        {
            using var buffer = new MemoryStream();
            while (true)
            {
                var sizeLine = await reader.ReadLineAsync().ConfigureAwait(false) ?? "0";
                // Sizes are hexadecimal and anything after a semicolon is dropped: "1A;x=1" gives
                // 26.
                int size = Convert.ToInt32(sizeLine.Split(';')[0].Trim(), 16);
                if (size == 0)
                {
                    // Takes the blank line that ends the body, or it would be read as the next
                    // request line.
                    await reader.ReadLineAsync().ConfigureAwait(false);
                    break;
                }
                buffer.Write(await reader.ReadBytesAsync(size).ConfigureAwait(false));
                // The line break after a chunk's data is not part of its size.
                await reader.ReadLineAsync().ConfigureAwait(false);
            }
            body = buffer.ToArray();
        }
        else
        {
            // With no length given the body is empty, and reading 0 bytes returns without waiting
            // on the client.
            int length = headers.TryGetValue("content-length", out var cl) ? int.Parse(cl, System.Globalization.CultureInfo.InvariantCulture) : 0;
            body = await reader.ReadBytesAsync(length).ConfigureAwait(false);
        }
        var target = parts.Length > 1 ? parts[1] : "/";
        // The handler gets the path alone: "/a?x=1" becomes "/a".
        int query = target.IndexOf('?');
        return new StubRequest(parts[0], query < 0 ? target : target[..query], headers, Encoding.UTF8.GetString(body));
    }

    private static async Task WriteAnswerAsync(NetworkStream stream, StubReply reply)
    {
        // The length must count bytes, not characters ("é" is two), since on a connection kept
        // open it tells the client where the body ends.
        var body = Encoding.UTF8.GetBytes(reply.Body);
        var head = $"HTTP/1.1 {reply.Status} {ReasonOf(reply.Status)}\r\nContent-Type: {reply.ContentType}\r\n" +
                   $"Content-Length: {body.Length}\r\nConnection: keep-alive\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head)).ConfigureAwait(false);
        await stream.WriteAsync(body).ConfigureAwait(false);
        await stream.FlushAsync().ConfigureAwait(false);
    }

    private static string ReasonOf(int status) => status switch
    {
        200 => "OK",
        400 => "Bad Request",
        404 => "Not Found",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status",
    };

    /// <summary>
    /// Buffers the stream for one connection. Unread bytes lie from _start up to _end; when the two
    /// are equal the buffer is empty, and only then may it be refilled.
    /// </summary>
    private sealed class ByteReader
    {
        private readonly NetworkStream _stream;
        private readonly CancellationToken _stop;
        private readonly byte[] _buffer = new byte[8192];
        private int _start;
        private int _end;

        public ByteReader(NetworkStream stream, CancellationToken stop)
        {
            _stream = stream;
            _stop = stop;
        }

        /// <summary>
        /// Null means the connection closed with nothing read, while a blank line gives an empty
        /// string; the header loop needs the two apart. An unfinished last line is returned as it
        /// is.
        /// </summary>
        public async Task<string?> ReadLineAsync()
        {
            var line = new StringBuilder();
            while (true)
            {
                if (_start == _end && !await FillAsync().ConfigureAwait(false))
                    return line.Length == 0 ? null : line.ToString();
                byte b = _buffer[_start++];
                if (b == '\n')
                    return line.ToString().TrimEnd('\r');
                // Each byte becomes one character, enough for request lines, headers and chunk
                // sizes; bodies go through ReadBytesAsync.
                line.Append((char)b);
            }
        }

        public async Task<byte[]> ReadBytesAsync(int count)
        {
            var result = new byte[count];
            int done = 0;
            while (done < count)
            {
                if (_start == _end && !await FillAsync().ConfigureAwait(false))
                    throw new IOException("The connection closed inside a body.");
                // Takes what is buffered, but no more than is still missing: for 10000 bytes, a
                // full buffer gives 8192 and later fills the other 1808. Bytes beyond that stay
                // for the next read.
                int take = Math.Min(count - done, _end - _start);
                Array.Copy(_buffer, _start, result, done, take);
                _start += take;
                done += take;
            }
            return result;
        }

        /// <summary>
        /// Throws away whatever the client still sends, so the connection cannot serve another
        /// request afterwards.
        /// </summary>
        public async Task WaitForCloseAsync()
        {
            while (await FillAsync().ConfigureAwait(false))
                _start = _end;
        }

        /// <summary>
        /// Overwrites the buffer from its start, so unread bytes must be used up first. False means
        /// the client closed its side; a server stop surfaces as an exception.
        /// </summary>
        private async Task<bool> FillAsync()
        {
            _start = 0;
            _end = await _stream.ReadAsync(_buffer, _stop).ConfigureAwait(false);
            return _end > 0;
        }
    }
}
