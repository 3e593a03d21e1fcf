/*
 * Feeds hand-made results to BalanceReport.Rows and checks the summary row of each level.
 */
using Quillmoor.App.Balance;

namespace Quillmoor.Quillmoor.Tests.Balance;

public sealed class BalanceReportTests
{
    [Fact]
    public void ALevelsRowTakesTheBotsMediansAndEachPlayersWinRate()
    {
        BalanceResult[] results =
        [
            new(false, 1, "A", 7, true, false, 30f, 200, 1),
            new(false, 1, "A", 8, false, false, 50f, 0, 3),
            new(false, 1, "A", 9, true, false, 40f, 100, 2),
            new(false, 1, "A", 10, true, false, 90f, 150, 2),
            new(true, 1, "A", 7, false, true, 240f, 0, 0),
            new(true, 1, "A", 8, true, false, 60f, 20, 1),
            new(false, 2, "B", 7, false, false, 10f, 0, 0),
        ];

        var rows = BalanceReport.Rows(results, 2);

        // From the four rows marked false: 3 of 4 won, and the medians of 30, 40, 50, 90 and 0,
        // 100, 150, 200 are 45 and 125.
        Assert.Equal(new BalanceRow(1, "A", 0.75, 45, 125, 2, 0.5, 150, 1), rows[0]);
        // With no rows marked true, that half is zeros.
        Assert.Equal(new BalanceRow(2, "B", 0, 10, 0, 0, 0, 0, 0), rows[1]);
    }
}
