/*
 * Carries one tracker request from its first size check to its answer. HandleAsync admits the
 * request and gives its capacity back, HandleWithinLimitsAsync wraps the work in an optional
 * injected fault, ProcessAsync turns the outcome into an answer, and RunAsync reads the form,
 * authenticates and calls the endpoint's handler. Refusals travel upwards as HubFailure values and
 * become responses in Answer. The HubRequestInfo on the context is shared along the way: it
 * collects the return code, which later steps read back to tell a stored success from a refusal.
 */
using System.Data.Common;
using System.Globalization;
using Microsoft.Net.Http.Headers;
using Quillmoor.HubServer.Faults;
using Quillmoor.HubServer.Operations;

namespace Quillmoor.HubServer.Protocol;

/// <summary>
/// What every tracker request goes through: reading the form, the three common fields, the
/// game's credentials, then the endpoint's own work, with every failure answered in JSON.
/// </summary>
/// <remarks>
/// The form is read here rather than bound by the framework: bound form parameters demand
/// antiforgery tokens and answer bad input with empty 400s or 500s.
/// </remarks>
internal sealed class HubPipeline(
    GameRegistry games, HubFaults faults, RequestLimits limits, PlayerRateLimiter playerRate, HubMetrics metrics, ILogger<HubPipeline> log)
{
    /// <summary>
    /// Compared as a number, so "1.2" and "1.20" both match. The refusal text in Authenticate
    /// spells the version out separately and has to change together with this value.
    /// </summary>
    private const decimal SupportedApiVersion = 1.2m;

    /// <summary>Seconds a refused client is asked to wait; its own retry interval is 10 s.</summary>
    private const string RetryAfterSeconds = "10";

    /// <summary>What a client reads as the start of an answer and then cannot parse.</summary>
    public const string MalformedBody = "{\"ServerReturnCode\":0,";

    /// <summary>
    /// The handler runs only after the credentials are accepted, and receives the field reader and
    /// the verified game id.
    /// </summary>
    public async Task<IResult> HandleAsync(HttpContext context, string endpoint, Func<FieldReader, int, Task<HubOutcome>> handler)
    {
        HubRequestInfo.Name(context, endpoint);
        // This one flag governs entry, exit and the per-player rate, so an endpoint outside the
        // set skips all three.
        var limited = RequestLimits.RetriedEndpoints.Contains(endpoint);
        // A body that declares no length passes, because comparing null is false; a 413 raised
        // while it is being read is handled in RunAsync. A length exactly at the limit is
        // accepted.
        if (context.Request.ContentLength > limits.MaxBodySize)
        {
            // Refused from the declared length alone, before a byte of the body is read or buffered.
            metrics.Refused(endpoint, "too_large");
            return Answer(context, new HubFailure(HubReturnCode.MalformedRequest,
                $"the body is larger than this server's limit of {limits.MaxBodySize} bytes", StatusCodes.Status413PayloadTooLarge));
        }
        var weight = 0L;
        // A refused entry returns before the try block, so Exit is called only for requests that
        // got in.
        if (limited && !limits.TryEnter(context.Request.ContentLength, out weight))
        {
            metrics.Refused(endpoint, "busy");
            return Answer(context, new HubFailure(HubReturnCode.TryAgainLater, "the server is busy; try again later"));
        }
        // Raised only after both refusals, directly before the try, so each increment is paired
        // with the decrement in the finally block.
        metrics.InFlight.Inc();
        try
        {
            // The await matters: returning the bare task would run the finally block and release
            // the capacity while the request was still being worked on.
            return await HandleWithinLimitsAsync(context, endpoint, limited, handler);
        }
        finally
        {
            metrics.InFlight.Dec();
            if (limited)
            {
                // Must be the weight TryEnter handed out, so that what is released equals what was
                // taken.
                limits.Exit(weight);
            }
        }
    }

    private async Task<IResult> HandleWithinLimitsAsync(HttpContext context, string endpoint, bool limited,
        Func<FieldReader, int, Task<HubOutcome>> handler)
    {
        // Taken once and kept, because the same fault is tested both before and after the work.
        var fault = faults.Take(endpoint);
        if (fault is not null)
        {
            log.LogWarning("{Endpoint}: injected fault ({Fault})", endpoint, fault);
        }
        // Also false when there is no fault. Any kind but a delay answers here without running the
        // handler, so nothing is stored; a completed delay goes on to normal processing.
        if (fault is { AfterStore: false })
        {
            if (fault.Kind != HubFaultKind.Delay)
            {
                return FaultAnswer(context, fault);
            }
            if (!await faults.HoldAsync(context.RequestAborted))
            {
                return Abandon(context, endpoint);
            }
        }
        var answer = await ProcessAsync(context, endpoint, limited, handler);
        // The handler has already run, so its writes stand even though the client is now given a
        // fault instead of the real answer. This is how a lost answer, and the resend after it,
        // can be provoked.
        if (fault is { AfterStore: true })
        {
            if (fault.Kind != HubFaultKind.Delay)
            {
                return FaultAnswer(context, fault);
            }
            if (!await faults.HoldAsync(context.RequestAborted))
            {
                // ProcessAsync has set the code by now; a request that was refused has no stored
                // result whose answer could be lost.
                if (context.Features.Get<HubRequestInfo>() is { Code: (int)HubReturnCode.Success })
                {
                    metrics.AnswerLostAfterStore(endpoint);
                }
                return Abandon(context, endpoint);
            }
        }
        return answer;
    }

    /// <summary>
    /// The malformed body goes out with status 200, so the client fails on parsing and not on the
    /// status. Other kinds carry the return code -1 with the fault's own status.
    /// </summary>
    private static IResult FaultAnswer(HttpContext context, HubFault fault) => fault.Kind == HubFaultKind.Malformed
        ? Results.Text(MalformedBody, "application/json; charset=utf-8", System.Text.Encoding.UTF8, StatusCodes.Status200OK)
        : Answer(context, new HubFailure(HubReturnCode.TryAgainLater, $"injected fault for tests: status {fault.Status}", fault.Status));

    /// <summary>The JSON refusal, noted for the request log; "try again" refusals also say when.</summary>
    private static IResult Answer(HttpContext context, HubFailure failure)
    {
        if (context.Features.Get<HubRequestInfo>() is { } info)
        {
            info.Code = (int)failure.Code;
            info.Refusal = failure.Message;
        }
        // Decided by the return code and not the HTTP status, so the 429 for a busy player and the
        // 500 for an unexpected failure carry the header as well as a plain 503.
        if (failure.Code == HubReturnCode.TryAgainLater)
        {
            context.Response.Headers.RetryAfter = RetryAfterSeconds;
        }
        return HubAnswer.Failure(failure);
    }

    private IResult Abandon(HttpContext context, string endpoint)
    {
        log.LogInformation("{Endpoint}: held request ended without an answer (the client gave up or the server is stopping)", endpoint);
        // Drops the connection, so the client sees no response at all; the empty result only
        // satisfies the return type.
        context.Abort();
        return Results.Empty;
    }

    private async Task<IResult> ProcessAsync(HttpContext context, string endpoint, bool limited, Func<FieldReader, int, Task<HubOutcome>> handler)
    {
        var outcome = await RunAsync(context, endpoint, limited, handler);
        if (outcome.Failure is { } failure)
        {
            return Answer(context, failure);
        }
        if (context.RequestAborted.IsCancellationRequested)
        {
            // Stored, but the client has gone: it will send the same data again.
            metrics.AnswerLostAfterStore(endpoint);
        }
        if (context.Features.Get<HubRequestInfo>() is { } info)
        {
            // Set even when the client has gone, since HandleWithinLimitsAsync relies on it after
            // a delay that follows the store.
            info.Code = (int)HubReturnCode.Success;
        }
        return HubAnswer.Success(outcome.Fields);
    }

    private async Task<HubOutcome> RunAsync(HttpContext context, string endpoint, bool limited, Func<FieldReader, int, Task<HubOutcome>> handler)
    {
        var request = context.Request;
        if (!IsUrlEncodedForm(request))
        {
            // Multipart bodies too: the protocol has no files, and parsing them would buffer whatever they carry.
            return new HubFailure(HubReturnCode.MalformedRequest,
                "the body must be a form (application/x-www-form-urlencoded)", StatusCodes.Status415UnsupportedMediaType);
        }

        IFormCollection form;
        try
        {
            // If the client disconnects, the cancellation is not caught here and leaves through
            // HandleAsync, whose finally block still releases the capacity.
            form = await request.ReadFormAsync(context.RequestAborted);
        }
        catch (InvalidDataException e)
        {
            return new HubFailure(HubReturnCode.MalformedRequest, e.Message);
        }
        catch (BadHttpRequestException e)
        {
            // Counted under the same label as the declared-length check, so both ways of being too
            // large add up in one figure.
            if (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
            {
                metrics.Refused(endpoint, "too_large");
            }
            return new HubFailure(HubReturnCode.MalformedRequest, e.Message, e.StatusCode);
        }

        var fields = new FieldReader(form);
        // Comes before the rate check, so a request with wrong credentials uses up none of the
        // player's allowance.
        var gameId = Authenticate(fields);
        if (fields.Failure is { } refused)
        {
            return refused;
        }
        // Only plain digits count as an id here. A missing, signed or repeated playerId (two
        // values join as "5,5") skips the rate check and is left to the handler.
        if (limited && form.TryGetValue("playerId", out var player)
            && long.TryParse(player.ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var playerId)
            && !playerRate.TryTake(playerId))
        {
            metrics.Refused(endpoint, "player_rate");
            return new HubFailure(HubReturnCode.TryAgainLater, "too many requests for this player; try again later",
                StatusCodes.Status429TooManyRequests);
        }

        try
        {
            var outcome = await handler(fields, gameId);
            // A field failure outranks whatever the handler returned. A handler must therefore
            // check the reader before it writes, or a refusal would follow data already stored.
            return fields.Failure ?? outcome;
        }
        catch (DbException e)
        {
            log.LogError(e, "{Endpoint}: the store failed ({Reason})", endpoint, e.Message);
            return new HubFailure(HubReturnCode.TryAgainLater, "the store is unavailable; try again later");
        }
        catch (ObjectDisposedException)
        {
            return new HubFailure(HubReturnCode.TryAgainLater, "the server is stopping; try again later");
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // A fault of this server, not of the request: still a JSON answer the client can judge.
            log.LogError(e, "{Endpoint}: failed unexpectedly", endpoint);
            // The override gives 500 where the code alone would map to 503.
            return new HubFailure(HubReturnCode.TryAgainLater, "the server failed; try again later", StatusCodes.Status500InternalServerError);
        }
    }

    /// <summary>
    /// Only the media type is compared, so a charset parameter is allowed; a missing content type
    /// does not parse and is refused.
    /// </summary>
    private static bool IsUrlEncodedForm(HttpRequest request) =>
        MediaTypeHeaderValue.TryParse(request.ContentType, out var type)
        && type.MediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The returned id means something only while fields.Failure is null: it is 0 after a missing
    /// or bad field, and the unverified id after a later check fails.
    /// </summary>
    private int Authenticate(FieldReader fields)
    {
        var version = fields.Text("clientApiVersion", 16);
        var secretKey = fields.Text("secretKey", 1024);
        var gameId = fields.Int("gameId");
        if (fields.Failure is not null)
        {
            return 0;
        }
        // Accepts digits and a dot only: "1,2" and "-1.2" are invalid fields, while "1.3" parses
        // and is then refused as an unsupported version.
        if (!decimal.TryParse(version, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var parsed))
        {
            fields.Fail(HubFailure.Invalid("clientApiVersion", "a version number such as 1.2"));
        }
        else if (parsed != SupportedApiVersion)
        {
            fields.Fail(new HubFailure(HubReturnCode.UnsupportedApiVersion,
                $"clientApiVersion {version} is not supported; this server speaks 1.2"));
        }
        else if (!games.Verify(gameId, secretKey))
        {
            // One message covers both cases, so the answer does not tell which of the two was
            // wrong.
            fields.Fail(new HubFailure(HubReturnCode.InvalidCredentials, "unknown game id or wrong secret key"));
        }
        return gameId;
    }
}
