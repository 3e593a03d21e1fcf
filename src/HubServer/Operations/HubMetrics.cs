/*
 * Collects the server's counters, histograms and one gauge, and renders them as text on demand.
 * The constructor registers each metric in one private registry; callers then report events
 * through small methods that choose the labels and add to a metric, and WriteAsync exports what
 * the registry holds at that moment. RequestLog calls Answered as a request finishes, while store
 * timings arrive through Committed, CommitFailed and LogSynced. No lock is taken here, because the
 * Prometheus types and the concurrent dictionary accept simultaneous callers.
 */
using System.Collections.Concurrent;
using Prometheus;

namespace Quillmoor.HubServer.Operations;

/// <summary>
/// The server's request and store figures, served on "/metrics" in the Prometheus text format. Each
/// server has its own registry, so two servers in one process (tests) never mix their counts.
/// </summary>
internal sealed class HubMetrics
{
    /// <summary>The label of requests that reached no known route, so unknown paths cannot grow the label set.</summary>
    public const string Unmatched = "unmatched";

    private readonly CollectorRegistry _registry = Metrics.NewCustomRegistry();
    private readonly Counter _requests;
    private readonly Histogram _duration;
    private readonly Counter _errors;
    private readonly Counter _refused;
    private readonly Counter _lostAnswers;
    private readonly Histogram _writesPerCommit;
    private readonly Histogram _commitDuration;
    private readonly Counter _failedCommits;
    private readonly Histogram _logSync;
    private readonly Gauge _inFlight;
    /// <summary>
    /// Histogram children already looked up, so a repeated endpoint skips the label lookup in
    /// Answered. Entries are never removed, so endpoint names must come from a small fixed set, not
    /// from request paths.
    /// </summary>
    private readonly ConcurrentDictionary<string, Histogram.Child> _durationByEndpoint = new(StringComparer.Ordinal);

    public HubMetrics()
    {
        // Metrics must be made by this factory: one made through the static Metrics class would
        // land in the process-wide default registry and be missing from WriteAsync's output.
        var factory = Metrics.WithCustomRegistry(_registry);
        _requests = factory.CreateCounter("hub_requests_total", "Requests answered, by endpoint and HTTP status.",
            new CounterConfiguration { LabelNames = ["endpoint", "status"] });
        // Each of the 17 bounds doubles the last, from 0.1 ms to 0.0001 * 2^16 = 6.5536 s; a
        // slower request shows only in the +Inf bucket.
        _duration = factory.CreateHistogram("hub_request_duration_seconds", "Time from the request's arrival to its answer, by endpoint.",
            new HistogramConfiguration { LabelNames = ["endpoint"], Buckets = Histogram.ExponentialBuckets(0.0001, 2, 17) });
        _errors = factory.CreateCounter("hub_request_errors_total",
            "Tracker requests answered with a ServerReturnCode other than 0, by endpoint and code.",
            new CounterConfiguration { LabelNames = ["endpoint", "code"] });
        _refused = factory.CreateCounter("hub_requests_refused_total",
            "Requests refused by a limit before any work (busy, player_rate, too_large), by endpoint; the client sends them again.",
            new CounterConfiguration { LabelNames = ["endpoint", "reason"] });
        _lostAnswers = factory.CreateCounter("hub_answers_lost_after_store_total",
            "Writes stored whose client had gone before the answer, by endpoint. Such a client sends the same data again; " +
            "for updatePlayerProgress the second copy cannot be told from a new attempt and is counted twice.",
            new CounterConfiguration { LabelNames = ["endpoint"] });
        ProgressPossibleResends = factory.CreateCounter("hub_progress_possible_resends_total",
            "Progress posts equal to the same player's previous stored post within the client's resend window: " +
            "most likely a resend after a lost answer, added a second time because the wire cannot tell it from a new attempt.");
        _writesPerCommit = factory.CreateHistogram("hub_store_writes_per_commit", "Request writes grouped into one store transaction.",
            new HistogramConfiguration { Buckets = [1, 2, 4, 8, 16, 32, 64, 128, 256, 512] });
        // Sixteen doubling bounds, from 50 microseconds to 0.00005 * 2^15 = 1.6384 s; the log sync
        // below uses the same ones, so the two can be compared bucket by bucket.
        _commitDuration = factory.CreateHistogram("hub_store_commit_duration_seconds",
            "Time the store's writer spent on one transaction, its statements and the commit (the log sync is apart).",
            new HistogramConfiguration { Buckets = Histogram.ExponentialBuckets(0.00005, 2, 16) });
        _logSync = factory.CreateHistogram("hub_store_log_sync_duration_seconds",
            "Time one sync of the store's write-ahead log to disk took; every answered write waited for one (full durability).",
            new HistogramConfiguration { Buckets = Histogram.ExponentialBuckets(0.00005, 2, 16) });
        _failedCommits = factory.CreateCounter("hub_store_failed_commits_total", "Store transactions whose commit failed; none of their writes was kept.");
        _inFlight = factory.CreateGauge("hub_requests_in_flight", "Tracker requests being worked on now.");
    }

    public Counter ProgressPossibleResends { get; }

    /// <summary>
    /// Callers move this gauge themselves, so each increase needs a matching decrease on every exit
    /// path, or the figure drifts upward.
    /// </summary>
    public Gauge InFlight => _inFlight;

    /// <summary>
    /// Status and code are counted separately: status 503 with code -1 adds to both the request and
    /// the error counter, while a null code (a page outside the tracker protocol) or code 0 adds no
    /// error.
    /// </summary>
    public void Answered(string endpoint, int status, int? code, double seconds)
    {
        _requests.WithLabels(endpoint, StatusText(status)).Inc();
        // The histogram is passed as an argument so the lambda can stay static and allocates no
        // closure per request. Two racing first calls may both run it, harmlessly, since
        // WithLabels returns the same child for the same name.
        _durationByEndpoint.GetOrAdd(endpoint, static (name, histogram) => histogram.WithLabels(name), _duration).Observe(seconds);
        if (code is { } c and not 0)
        {
            _errors.WithLabels(endpoint, c.ToString(System.Globalization.CultureInfo.InvariantCulture)).Inc();
        }
    }

    public void Refused(string endpoint, string reason) => _refused.WithLabels(endpoint, reason).Inc();

    public void AnswerLostAfterStore(string endpoint) => _lostAnswers.WithLabels(endpoint).Inc();

    /// <summary>
    /// Both histograms are fed together, so their sample counts stay equal; a failed commit goes to
    /// CommitFailed and touches neither.
    /// </summary>
    public void Committed(int writes, double seconds)
    {
        _writesPerCommit.Observe(writes);
        _commitDuration.Observe(seconds);
    }

    public void CommitFailed() => _failedCommits.Inc();

    public void LogSynced(double seconds) => _logSync.Observe(seconds);

    /// <summary>Writes every metric in the Prometheus text format.</summary>
    public Task WriteAsync(Stream destination, CancellationToken cancellation) =>
        _registry.CollectAndExportAsTextAsync(destination, cancellation);

    /// <summary>
    /// Constant strings spare an allocation for the listed statuses; the fallback yields the same
    /// plain digits, so a status maps to one label value either way.
    /// </summary>
    private static string StatusText(int status) => status switch
    {
        200 => "200",
        400 => "400",
        404 => "404",
        503 => "503",
        _ => status.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
