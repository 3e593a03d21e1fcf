namespace Quillmoor.Game.Ui;

/// <summary>One league of the table: its name, the place where the player enters it and the places gained per game.</summary>
[Serializable]
public sealed record LeagueData
{
    public string LeagueName { get; init; } = "";

    /// <summary>The bottom place, where the player enters the league.</summary>
    public int PlayerCount { get; init; } = 50;

    /// <summary>Fewest places gained in one game.</summary>
    public int MINProgressAmount { get; init; } = 1;

    /// <summary>Most places gained in one game.</summary>
    public int MAXProgressAmount { get; init; } = 1;
}
