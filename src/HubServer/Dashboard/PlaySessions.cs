namespace Quillmoor.HubServer.Dashboard;

/// <summary>
/// Sessions as the wire allows them: the client sends no start or end, only records each covering the
/// seconds of use before the moment it was made (every 30 s of play and at each pause). A player's
/// records belong to one session while each begins within <see cref="GapSeconds"/> of the previous one's end.
/// </summary>
internal static class PlaySessions
{
    /// <summary>A pause longer than this between records starts a new session.</summary>
    public const long GapSeconds = 300;

    /// <summary>Splits records, ordered by player and time, into sessions.</summary>
    public static List<PlaySession> Split(IReadOnlyList<SessionRecordTime> records)
    {
        var sessions = new List<PlaySession>();
        PlaySession? open = null;
        foreach (var record in records)
        {
            var start = record.MadeAt - record.Duration;
            if (open is { } current && current.PlayerId == record.PlayerId && start - current.End <= GapSeconds)
            {
                open = current with { End = Math.Max(current.End, record.MadeAt), Played = current.Played + record.Duration };
                continue;
            }
            if (open is { } done)
            {
                sessions.Add(done);
            }
            open = new PlaySession(record.PlayerId, start, record.MadeAt, record.Duration);
        }
        if (open is { } last)
        {
            sessions.Add(last);
        }
        return sessions;
    }
}

/// <summary>One player's session: from the first record's start to the last record's time, and the seconds of play its records cover.</summary>
internal readonly record struct PlaySession(long PlayerId, long Start, long End, long Played);
