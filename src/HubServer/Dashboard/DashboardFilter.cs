namespace Quillmoor.HubServer.Dashboard;

/// <summary>One game and a range of whole UTC days, both ends included.</summary>
internal sealed record DashboardFilter(int GameId, DateOnly From, DateOnly To)
{
    /// <summary>Start of <see cref="From"/> in ms since 1970 UTC.</summary>
    public long FromMs => new DateTimeOffset(From.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero).ToUnixTimeMilliseconds();

    /// <summary>Start of the day after <see cref="To"/> in ms since 1970 UTC (exclusive end).</summary>
    public long ToMs => new DateTimeOffset(To.AddDays(1).ToDateTime(TimeOnly.MinValue), TimeSpan.Zero).ToUnixTimeMilliseconds();

    public int Days => To.DayNumber - From.DayNumber + 1;
}
