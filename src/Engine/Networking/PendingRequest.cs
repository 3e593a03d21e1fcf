using System.Diagnostics.CodeAnalysis;

namespace Quillmoor.Engine.Networking;

/// <summary>
/// One request under way: it runs on the thread pool, publishes its answer and keeps the transport's counts. The
/// answer is visible before the count drops (a caller that sees the count drop finds it answered); the object is
/// armed again only once the pool thread is done with it, so a request sent every few seconds makes nothing anew.
/// A task is made only for a caller that awaits the answer.
/// </summary>
internal sealed class PendingRequest : IThreadPoolWorkItem
{
    private readonly Lock _answerLock = new();
    private WebTransport? _owner;
    private Uri? _uri;
    private KeyValuePair<string, string>[] _fields = [];
    private int _timeoutSeconds;
    private bool _expectContinue;
    private bool _chunked;
    private CancellationToken _abort;
    private int _givingUp;
    private WebRequestResult _result;
    private TaskCompletionSource<WebRequestResult>? _completion;
    private volatile bool _answered;
    private volatile bool _ended = true;

    /// <summary>True once the answer is in (any thread may look).</summary>
    public bool IsAnswered => _answered;

    /// <summary>True while nothing runs on this object: new, or its pool thread has finished with it.</summary>
    public bool CanArm => _ended;

    /// <summary>The answer; valid once <see cref="IsAnswered"/>.</summary>
    public WebRequestResult Result => _result;

    public void Arm(WebTransport owner, Uri uri, KeyValuePair<string, string>[] fields, int timeoutSeconds,
        bool expectContinue, bool chunked, CancellationToken abort)
    {
        if (!_ended)
            throw new InvalidOperationException("A pending request is armed again only after it has ended.");
        _owner = owner;
        _uri = uri;
        _fields = fields;
        _timeoutSeconds = Math.Max(0, timeoutSeconds);
        _expectContinue = expectContinue;
        _chunked = chunked;
        _abort = abort;
        _givingUp = 0;
        _completion = null;
        _answered = false;
        _ended = false;
    }

    /// <summary>Answers without sending (a request that cannot go out); the object can be armed again at once.</summary>
    public void AnswerAtOnce(WebRequestResult result)
    {
        if (!_ended)
            throw new InvalidOperationException("A pending request is answered at once only when nothing runs on it.");
        _completion = null;
        Publish(result);
    }

    /// <summary>A task that completes with the answer (made on first ask).</summary>
    public Task<WebRequestResult> AsTask()
    {
        lock (_answerLock)
        {
            if (_answered)
                return Task.FromResult(_result);
            _completion ??= new TaskCompletionSource<WebRequestResult>();
            return _completion.Task;
        }
    }

    public void Execute() => _ = RunAsync();

    public void GiveUp()
    {
        if (Interlocked.Exchange(ref _givingUp, 1) != 0)
            return;
        _owner!.CountGivingUp();
    }

    [SuppressMessage("Design", "CA1031", Justification = "The request answers every expected failure itself; anything else must still end it with its error, or the caller would wait for ever and the in-flight count never drop.")]
    private async Task RunAsync()
    {
        var owner = _owner!;
        WebRequestResult result;
        try
        {
            result = await owner.RunAsync(_uri!, _fields, _timeoutSeconds, _expectContinue, _chunked, this, _abort).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            result = new(0, $"Request failed: {e.GetType().Name}: {e.Message}", "");
        }

        Publish(result);
        bool wasGivingUp = Interlocked.Exchange(ref _givingUp, 2) == 1;
        _fields = [];
        owner.CountEnded(wasGivingUp);
        _ended = true;
    }

    private void Publish(WebRequestResult result)
    {
        TaskCompletionSource<WebRequestResult>? completion;
        lock (_answerLock)
        {
            _result = result;
            _answered = true;
            completion = _completion;
        }
        completion?.SetResult(result);
    }
}
