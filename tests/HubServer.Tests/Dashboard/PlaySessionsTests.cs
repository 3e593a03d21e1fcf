/*
 * Checks two pure functions behind the dashboard, the grouping of session records into sessions
 * and the order of funnel steps, with inputs and results written as short strings.
 */
using Quillmoor.HubServer.Dashboard;

namespace Quillmoor.HubServer.Tests.Dashboard;

public sealed class PlaySessionsTests
{
    /// <summary>Records as "player@madeAt+duration"; sessions as "player:start-end=played".</summary>
    [Theory]
    [InlineData("1@30+30 1@60+30 1@90+30", "1:0-90=90")]
    [InlineData("1@30+30 1@330+30 1@661+30", "1:0-330=60 1:631-661=30")]
    [InlineData("1@30+30 2@60+30", "1:0-30=30 2:30-60=30")]
    [InlineData("", "")]
    public void RecordsWithinTheGapOfTheirPlayersLastOneFormASession(string records, string expected)
    {
        // A record covers the seconds before its time, so 1@661+30 starts at 631. In the second
        // row 330 comes 300 after 30 and joins its session, while 661 comes 331 after 330 and
        // opens a new one. Played adds up the durations, 30 + 30 = 60, not the 330 seconds
        // spanned.
        var parsed = records.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(r =>
        {
            var parts = r.Split('@', '+');
            return new SessionRecordTime(long.Parse(parts[0]), long.Parse(parts[1]), long.Parse(parts[2]));
        }).ToList();

        var sessions = PlaySessions.Split(parsed).Select(s => $"{s.PlayerId}:{s.Start}-{s.End}={s.Played}");

        Assert.Equal(expected, string.Join(" ", sessions));
    }

    [Theory]
    [InlineData("L010 L002 GameStart L1000 L999 Other", "GameStart L002 L010 L999 L1000 Other")]
    public void StepsSortInPlayOrder(string names, string expected)
    {
        var sorted = names.Split(' ').ToList();
        // Plain text order would put L1000 before L999.
        sorted.Sort(StepOrder.Compare);
        Assert.Equal(expected, string.Join(" ", sorted));
    }
}
