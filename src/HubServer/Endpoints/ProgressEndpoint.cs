using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillmoor.HubServer.Operations;
using Quillmoor.HubServer.Protocol;
using Quillmoor.HubServer.Store;

namespace Quillmoor.HubServer.Endpoints;

/// <summary>"/updatePlayerProgress": adds finished attempts to the player's totals per step and result.</summary>
/// <remarks>
/// The client drops its attempts on any code but -1, so a malformed list (which no retry could mend)
/// gets a final code, while a store fault gets -1 and the attempts come again.
/// A list carries no id of its own, so a list sent again after a lost answer is added again: it cannot
/// be told from the same attempts made anew. A list equal to the player's previous one within the
/// client's resend window is counted in <see cref="HubMetrics.ProgressPossibleResends"/>, which bounds
/// how much such doubling adds.
/// </remarks>
internal sealed class ProgressEndpoint(HubStore store, TimeProvider time, HubMetrics metrics)
{
    /// <summary>A lost answer is noticed after the client's 30 s time-out and resent 10 s later; some slack on top.</summary>
    public const long ResendWindowMs = 60_000;

    /// <summary>Players whose last list is remembered; past this the memory starts over.</summary>
    private const int MaxRemembered = 100_000;

    private readonly ConcurrentDictionary<long, (int Digest, long AtMs)> _lastStored = new();
    private int _remembered;

    public const int MaxLength = 1024 * 1024;
    public const int MaxSteps = 10_000;
    public const int MaxStepNameLength = 64;

    public static void Map(RouteGroupBuilder group) =>
        group.MapHub<ProgressEndpoint>("updatePlayerProgress", e => e.Handle);

    private async Task<HubOutcome> Handle(FieldReader fields, int gameId)
    {
        var playerId = fields.PlayerId();
        using var progress = fields.Json("progress", MaxLength);
        if (fields.Failure is { } failure)
        {
            return failure;
        }
        // FieldReader.Json gives null only after recording a failure, returned above.
        if (ReadSteps(progress!.RootElement) is not { } steps)
        {
            return HubFailure.Invalid("progress",
                $"a JSON array of at most {MaxSteps} objects with stepName (1 to {MaxStepNameLength} characters), " +
                "stepCount (1 or more), stepDuration (0 or more) and status (0 or 1)");
        }
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        if (!await store.AddProgressAsync(gameId, playerId, steps, now))
        {
            return Players.Unknown(playerId);
        }
        NoteStored(playerId, steps, now);
        return HubOutcome.Ok(new JsonObject { ["storedSteps"] = steps.Count });
    }

    private void NoteStored(long playerId, List<ProgressStep> steps, long now)
    {
        var digest = new HashCode();
        foreach (var step in steps)
        {
            digest.Add(step);
        }
        var current = (digest.ToHashCode(), now);
        if (_lastStored.TryGetValue(playerId, out var last) && last.Digest == current.Item1 && now - last.AtMs <= ResendWindowMs)
        {
            metrics.ProgressPossibleResends.Inc();
        }
        if (_lastStored.TryAdd(playerId, current))
        {
            // Counted apart: the dictionary's own count takes every one of its locks, on every request.
            if (Interlocked.Increment(ref _remembered) > MaxRemembered)
            {
                _lastStored.Clear();
                Interlocked.Exchange(ref _remembered, 0);
            }
        }
        else
        {
            _lastStored[playerId] = current;
        }
    }

    private static List<ProgressStep>? ReadSteps(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Array || root.GetArrayLength() > MaxSteps)
        {
            return null;
        }
        var steps = new List<ProgressStep>(root.GetArrayLength());
        foreach (var item in root.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object
                || !Json.TryText(item, "stepName", out var name) || name.Length is 0 or > MaxStepNameLength
                || !Json.TryInt(item, "stepCount", out var count) || count < 1
                || !Json.TryInt(item, "stepDuration", out var duration) || duration < 0
                || !Json.TryInt(item, "status", out var status) || status is not (0 or 1))
            {
                return null;
            }
            steps.Add(new ProgressStep(name, count, duration, status));
        }
        return steps;
    }
}
