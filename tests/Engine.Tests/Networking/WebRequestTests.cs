/*
 * Exercises WebRequest against local stub servers: form encoding, error results, time-outs,
 * aborts, restarts, and how routines and awaits resume. Nothing completes by itself here: a test
 * calls Send, then steps frames through TestNetwork until IsDone, and reads ResponseCode, Error
 * and Text. A stub answers through the callback given to StartStub and records what it received in
 * Requests. The host and the network belong to one test instance and are released after it.
 */
using System.Collections;
using Quillmoor.Engine.Networking;
using Quillmoor.Engine.Testing;

namespace Quillmoor.Engine.Tests.Networking;

public sealed class WebRequestTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly TestNetwork _net;

    public WebRequestTests() => _net = new TestNetwork(_host);

    public void Dispose()
    {
        // The network was built on the host, so it goes first.
        _net.Dispose();
        _host.Dispose();
    }

    private static WebForm Form(params (string Name, string Value)[] fields)
    {
        var form = new WebForm();
        foreach (var (name, value) in fields)
            form.AddField(name, value);
        return form;
    }

    /// <summary>
    /// Starts the request and steps at most maxFrames frames until it is done, failing the test
    /// otherwise. It returns the same request, so a call can be chained onto construction. A
    /// finished request may still carry an error; callers check that themselves.
    /// </summary>
    private WebRequest SendAndWait(WebRequest request, int maxFrames = 50)
    {
        _ = request.Send();
        Assert.True(_net.StepUntil(() => request.IsDone, maxFrames), "the request never finished");
        return request;
    }

    [Fact]
    public void PostsTheFieldsInOrderWithALengthAndNoHandshake()
    {
        var stub = _net.StartStub(_ => StubReply.Json("{\"ok\":1}"));
        // The names are out of alphabetical order to show that insertion order is kept. The space,
        // the & and = signs and the ü would break the form if they were sent unescaped.
        var form = Form(("b", "two words"), ("a", "x&y=z"), ("c", "ü"));
        form.AddField("n", -12);
        var request = SendAndWait(new WebRequest(stub.Url + "/tracker/initialize", form) { Timeout = 5 });

        Assert.Equal(200, request.ResponseCode);
        Assert.Null(request.Error);
        Assert.Equal("{\"ok\":1}", request.Text);
        var received = Assert.Single(stub.Requests);
        Assert.Equal("POST", received.Method);
        Assert.Equal("/tracker/initialize", received.Path);
        Assert.Equal(["b", "a", "c", "n"], received.Fields.Select(f => f.Key));
        Assert.Equal(["two words", "x&y=z", "ü", "-12"], received.Fields.Select(f => f.Value));
        Assert.StartsWith("application/x-www-form-urlencoded", received.Headers["content-type"]);
        // Without an Expect header, the body is sent without first waiting for a 100 Continue
        // reply.
        Assert.False(received.Headers.ContainsKey("expect"));
        Assert.False(received.Headers.ContainsKey("transfer-encoding"));
        Assert.Equal(received.Body.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), received.Headers["content-length"]);
    }

    /// <summary>
    /// The form is read at each send, not fixed at the first one: b, added after the first request,
    /// appears in the second. The third shows that resending leaves the fields unchanged, and that
    /// disposing a request does not use up its form.
    /// </summary>
    [Fact]
    public void AFormSentAgainCarriesTheFieldsAddedSince()
    {
        var stub = _net.StartStub(_ => StubReply.Json("{}"));
        var form = Form(("a", "1"));
        using (var first = SendAndWait(new WebRequest(stub.Url + "/x", form) { Timeout = 5 }))
            Assert.Equal(200, first.ResponseCode);
        form.AddField("b", "2");
        using (var second = SendAndWait(new WebRequest(stub.Url + "/x", form) { Timeout = 5 }))
            Assert.Equal(200, second.ResponseCode);
        using (var third = SendAndWait(new WebRequest(stub.Url + "/x", form) { Timeout = 5 }))
            Assert.Equal(200, third.ResponseCode);

        Assert.Equal(["a"], stub.Requests[0].Fields.Select(f => f.Key));
        Assert.Equal(["a", "b"], stub.Requests[1].Fields.Select(f => f.Key));
        Assert.Equal(["a", "b"], stub.Requests[2].Fields.Select(f => f.Key));
    }

    [Fact]
    public void ChunkedTransferSendsTheSameFieldsInChunks()
    {
        var stub = _net.StartStub(_ => StubReply.Json("{}"));
        var request = SendAndWait(new WebRequest(stub.Url + "/x", Form(("k", "v"))) { ChunkedTransfer = true });

        var received = Assert.Single(stub.Requests);
        Assert.Equal("chunked", received.Headers["transfer-encoding"]);
        Assert.Equal("v", received.Field("k"));
        Assert.Equal(200, request.ResponseCode);
    }

    /// <summary>
    /// A reply with an error status is still a reply: the body stays readable in Text, and Error
    /// contains the code. Status 0 is what the tests below expect when no reply arrived.
    /// </summary>
    [Theory]
    [InlineData(500, "{\"ServerReturnCode\":-1}")]
    [InlineData(404, "not here")]
    [InlineData(400, "")]
    public void AnErrorStatusKeepsTheBodyAndNamesTheStatus(int status, string body)
    {
        var stub = _net.StartStub(_ => StubReply.Text(body, status));
        var request = SendAndWait(new WebRequest(stub.Url + "/x", Form()));

        Assert.Equal(status, request.ResponseCode);
        Assert.Equal(body, request.Text);
        Assert.Contains(status.ToString(System.Globalization.CultureInfo.InvariantCulture), request.Error);
    }

    [Fact]
    public void ADroppedConnectionGivesStatusZeroAndTheTransportError()
    {
        var stub = _net.StartStub(_ => StubReply.Drop());
        var request = SendAndWait(new WebRequest(stub.Url + "/x", Form()) { Timeout = 5 });

        Assert.Equal(0, request.ResponseCode);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Equal("", request.Text);
    }

    [Fact]
    public void ARefusedConnectionGivesStatusZeroAndTheTransportError()
    {
        var stub = _net.StartStub(_ => StubReply.Json("{}"));
        var url = stub.Url + "/x";
        // Starting and then disposing a stub yields a well-formed local URL with nothing left
        // listening on it.
        stub.Dispose();
        var request = SendAndWait(new WebRequest(url, Form()) { Timeout = 5 });

        Assert.Equal(0, request.ResponseCode);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    /// <summary>
    /// The ftp address is a valid URL, but its scheme is refused with the same message. The failure
    /// arrives through Error, so callers need no try block around the constructor or Send.
    /// </summary>
    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("")]
    public void AMalformedUrlFailsWithoutThrowing(string url)
    {
        var request = SendAndWait(new WebRequest(url, Form()));
        Assert.Equal(0, request.ResponseCode);
        Assert.Contains("Malformed URL", request.Error);
    }

    [Fact]
    public void AnUnansweredRequestTimesOutAfterItsWholeSeconds()
    {
        var stub = _net.StartStub(_ => StubReply.Hold());
        var request = new WebRequest(stub.Url + "/x", Form()) { Timeout = 5 };
        _ = request.Send();

        // At 4.9 of 5 seconds the request must still be open; the few frames stepped next carry it
        // past the limit. The single recorded request shows that a time-out is not followed by
        // another attempt.
        _net.StepSeconds(4.9f);
        Assert.False(request.IsDone);
        Assert.True(_net.StepUntil(() => request.IsDone, 10));
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal("Request timeout", request.Error);
        Assert.Single(stub.Requests);
    }

    [Fact]
    public void WithoutATimeoutAHeldRequestWaitsUntilAborted()
    {
        var stub = _net.StartStub(_ => StubReply.Hold());
        var request = new WebRequest(stub.Url + "/x", Form());
        _ = request.Send();
        // Two minutes pass without an end, so an unset Timeout means no limit. Abort does not have
        // to take effect at once, hence the stepping after it.
        _net.StepSeconds(120f, 0.1f);
        Assert.False(request.IsDone);

        request.Abort();
        Assert.True(_net.StepUntil(() => request.IsDone, 10));
        Assert.Equal("Request aborted", request.Error);
    }

    [Fact]
    public void ARestartedRequestSendsAgainWithAFreshResultAndIsRefusedWhileUnderWay()
    {
        // Counts the requests reaching the stub, so the first gets a 500, the second succeeds and
        // later ones are held open.
        int calls = 0;
        var stub = _net.StartStub(_ => ++calls switch
        {
            1 => StubReply.Json("{\"n\":1}", 500),
            2 => StubReply.Json("{\"n\":2}"),
            _ => StubReply.Hold(),
        });
        var form = Form(("a", "1"));
        var request = new WebRequest(stub.Url + "/x", form) { Timeout = 5 };
        // A request that has not been sent yet has nothing to restart.
        Assert.False(request.TryRestart());

        SendAndWait(request);
        Assert.Equal(500, request.ResponseCode);
        Assert.NotNull(request.Error);

        // Sent again with the form's fields as they are now; the last result is cleared until the new one comes.
        form.AddField("b", "2");
        // TryRestart clears the old result and makes the request sendable again, but does not send
        // it; SendAndWait does that below.
        Assert.True(request.TryRestart());
        Assert.Equal(0, request.ResponseCode);
        Assert.Null(request.Error);
        Assert.Equal("", request.Text);
        SendAndWait(request);
        Assert.Equal(200, request.ResponseCode);
        Assert.Null(request.Error);
        Assert.Equal("{\"n\":2}", request.Text);
        Assert.Equal(["a", "b"], stub.Requests[1].Fields.Select(f => f.Key));

        // A send under way cannot restart; once aborted it can, and a disposed request never.
        Assert.True(request.TryRestart());
        _ = request.Send();
        // Waiting for the third arrival makes sure the send is really under way when the restart
        // is refused.
        Assert.True(_net.StepUntil(() => stub.Requests.Count == 3, 50));
        Assert.False(request.TryRestart());
        request.Abort();
        Assert.True(_net.StepUntil(() => request.IsDone, 10));
        Assert.Equal("Request aborted", request.Error);
        Assert.True(request.TryRestart());
        Assert.Null(request.Error);
        request.Dispose();
        Assert.False(request.TryRestart());
    }

    private sealed class Sender : SceneComponent
    {
        /// <summary>
        /// Null until the routine gets past its yield, so it also tells the test when to stop
        /// stepping.
        /// </summary>
        public int? ResumedOnThread;
        public long Status;

        public IEnumerator Run(WebRequest request)
        {
            yield return request.Send();
            ResumedOnThread = Environment.CurrentManagedThreadId;
            Status = request.ResponseCode;
        }
    }

    [Fact]
    public void ARoutineResumesOnTheMainThreadWithTheResult()
    {
        var stub = _net.StartStub(_ => StubReply.Json("{}", 201));
        var sender = new SceneObject("sender").AddComponent<Sender>();
        sender.StartRoutine(sender.Run(new WebRequest(stub.Url + "/x", Form())));

        Assert.True(_net.StepUntil(() => sender.ResumedOnThread is not null, 50));
        // The test thread steps the frames and is therefore the main thread. Resuming on a network
        // thread would give another id.
        Assert.Equal(Environment.CurrentManagedThreadId, sender.ResumedOnThread);
        Assert.Equal(201, sender.Status);
    }

    [Fact]
    public void AnAwaitedRequestContinuesInsideAFrameOnTheMainThread()
    {
        var stub = _net.StartStub(_ => StubReply.Json("{\"a\":2}"));
        var request = new WebRequest(stub.Url + "/x", Form());
        int? continuedAtFrame = null;
        int? thread = null;
        // The await begins in a callback posted to MainThread, and the code after it must come
        // back to that thread. continuedAtFrame is set after the await, so it doubles as the sign
        // that the request has finished.
        Host().MainThread.Post(async _ =>
        {
            await request.SendAsync();
            continuedAtFrame = Time.FrameCount;
            thread = Environment.CurrentManagedThreadId;
        }, null);

        Assert.True(_net.StepUntil(() => continuedAtFrame is not null, 50));
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Equal("{\"a\":2}", request.Text);
    }

    private EngineHost Host() => _host.Host;
}
