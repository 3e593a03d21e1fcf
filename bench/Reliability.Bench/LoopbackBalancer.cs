using System.Net;
using System.Net.Sockets;

namespace Quillmoor.Reliability.Bench;

/// <summary>
/// One loopback address in front of several server instances, as a load balancer would stand: each
/// new connection goes to the next instance in turn that accepts it, and its bytes are passed both ways.
/// A connection to an instance that dies breaks, and the client's next one reaches a live instance.
/// </summary>
internal sealed class LoopbackBalancer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly IReadOnlyList<int> _ports;
    private readonly CancellationTokenSource _stop = new();
    private int _next;

    public LoopbackBalancer(IReadOnlyList<int> ports)
    {
        _ports = ports;
        _listener.Start();
        _ = AcceptAsync();
    }

    public string BaseUrl => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            var first = Interlocked.Increment(ref _next);
            for (var i = 0; i < _ports.Count; i++)
            {
                using var backend = new TcpClient();
                try
                {
                    await backend.ConnectAsync(IPAddress.Loopback, _ports[(first + i) % _ports.Count], _stop.Token);
                }
                catch (SocketException)
                {
                    continue; // that instance is down: the next one
                }
                var incoming = client.GetStream();
                var outgoing = backend.GetStream();
                // Either side closing ends both, as a balancer drops a connection whose instance went away.
                await Task.WhenAny(Pipe(incoming, outgoing), Pipe(outgoing, incoming));
                return;
            }
        }
    }

    private async Task Pipe(NetworkStream from, NetworkStream to)
    {
        try
        {
            await from.CopyToAsync(to, _stop.Token);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }
}
