namespace Quillmoor.HubServer.Dashboard;

/// <summary>The tracker's step names in play order: "GameStart" first, then L001, L002 … L999, L1000 by number.</summary>
internal static class StepOrder
{
    public const string GameStart = "GameStart";

    public static int Compare(string? a, string? b)
    {
        var byRank = Rank(a).CompareTo(Rank(b));
        if (byRank != 0)
        {
            return byRank;
        }
        var byLength = (a?.Length ?? 0).CompareTo(b?.Length ?? 0);
        return byLength != 0 ? byLength : string.CompareOrdinal(a, b);
    }

    // Names the tracker never makes go last, in text order.
    private static int Rank(string? name) =>
        name == GameStart ? 0 : name is ['L', .. var digits] && digits.Length >= 3 && digits.All(char.IsAsciiDigit) ? 1 : 2;
}
