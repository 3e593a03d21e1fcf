using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using Microsoft.Extensions.Logging;
using Quillmoor.HubServer;

namespace Quillmoor.Hub.Bench;

/// <summary>
/// Many large bodies at once: COUNT parallel posts of about MIB MiB each to "/updateSessionData", and one
/// announced over the cap. Prints how they were answered and how far the process's memory rose; the
/// server refuses what exceeds its in-flight budget before reading it, so memory stays near that budget.
///   dotnet run --project bench/Hub.Bench -c Release -- flood [COUNT] [MIB]
/// </summary>
internal static class Flood
{
    public static async Task<int> RunAsync(int count, int mib)
    {
        var folder = Directory.CreateTempSubdirectory("hub-flood-").FullName;
        var options = new HubServerOptions { DatabasePath = Path.Combine(folder, "hub.db") };
        options.Urls.Add("http://127.0.0.1:0");
        options.Games[1] = "bench-key";
        await using var server = HubServerApp.Create(options, null, logging => logging.ClearProviders());
        await server.StartAsync();

        // One body shared by every request, so the senders hold a single copy: what grows is the server.
        var padding = new string('x', mib * 1024 * 1024);
        var body = Encoding.ASCII.GetBytes("clientApiVersion=1.2&secretKey=bench-key&gameId=1&playerId=1&sessionData=" + padding);
        using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false, MaxConnectionsPerServer = int.MaxValue });
        var url = server.TrackerUrl + "/updateSessionData";
        GC.Collect();
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        var startSet = process.WorkingSet64;
        long peakSet = startSet, peakHeap = GC.GetTotalMemory(false);
        using var sampling = new CancellationTokenSource();
        var sampler = Task.Run(async () =>
        {
            while (!sampling.IsCancellationRequested)
            {
                process.Refresh();
                peakSet = Math.Max(peakSet, process.WorkingSet64);
                peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(false));
                await Task.Delay(5, CancellationToken.None);
            }
        });

        var answers = new Dictionary<string, int>();
        var clock = Stopwatch.StartNew();
        var posts = Enumerable.Range(0, count).Select(async _ =>
        {
            string outcome;
            try
            {
                using var content = new ByteArrayContent(body);
                content.Headers.ContentType = new("application/x-www-form-urlencoded");
                using var response = await http.PostAsync(url, content);
                outcome = ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture);
            }
            catch (HttpRequestException e)
            {
                // A refused body the sender was still writing can end in a closed connection.
                outcome = "closed (" + e.HttpRequestError + ")";
            }
            lock (answers)
            {
                answers[outcome] = answers.GetValueOrDefault(outcome) + 1;
            }
        }).ToArray();
        await Task.WhenAll(posts);
        var elapsed = clock.Elapsed;
        await sampling.CancelAsync();
        await sampler;

        // Headers announcing a body over the cap, and no body: the answer can come from the headers alone.
        var overClock = Stopwatch.StartNew();
        using var tcp = new System.Net.Sockets.TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, server.Port);
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(
            "POST /tracker/updateSessionData HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/x-www-form-urlencoded\r\n" +
            $"Content-Length: {options.MaxRequestBodySize + 1}\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        var overAnswer = await reader.ReadLineAsync() ?? "no answer";
        var overMs = overClock.Elapsed.TotalMilliseconds;

        Console.WriteLine($"{count} bodies of {mib} MiB in {elapsed.TotalSeconds:F1} s: " +
            string.Join(", ", answers.OrderBy(a => a.Key, StringComparer.Ordinal).Select(a => $"{a.Value} answered {a.Key}")));
        Console.WriteLine($"peak working set +{(peakSet - startSet) / 1048576.0:F0} MiB, peak managed heap {peakHeap / 1048576.0:F0} MiB " +
            $"(in-flight body budget {options.MaxBodyBytesInFlight / 1048576} MiB)");
        Console.WriteLine($"a body announced over the {options.MaxRequestBodySize / 1048576} MiB cap, none sent: \"{overAnswer}\" " +
            $"after {overMs:F1} ms (connect included)");
        await server.StopAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
        return 0;
    }
}
