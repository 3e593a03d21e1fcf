using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Game.Ui;

/// <summary>Where the league table's names and flags come from: the player is "YOU" under the world flag, competitors are drawn at random.</summary>
public sealed class LeaderboardDatabase
{
    /// <summary>The player's name in the table.</summary>
    public const string PlayerName = "YOU";

    /// <summary>The code of the player's flag.</summary>
    public const string PlayerCountryCode = "row";

    private static readonly string[] _names =
    [
        "Luke", "Marianna", "Wilson", "Annabel", "Marshall", "Dawson", "Anderson", "Jake", "Ainsley", "Jacqueline",
        "Pierre", "Princess", "Ireland", "Sam", "Maximo", "David", "Hannah", "Kristin", "Lia", "Christine",
    ];

    /// <summary>The flags (authored).</summary>
    public CountryFlagsContainer CountryFlagsContainer { get; set; } = new();

    /// <summary>The competitors' names, in their fixed order.</summary>
    public static IReadOnlyList<string> Names => _names;

    /// <summary>"YOU" for the player, else a name drawn uniformly from the list.</summary>
    public string GetName(bool isPlayer) => isPlayer ? PlayerName : _names[Rng.Range(0, _names.Length)];

    /// <summary>The world flag for the player, else the flag of a code drawn among the known ones.</summary>
    public Sprite? GetFlag(bool isPlayer) =>
        CountryFlagsContainer.GetFlag(isPlayer ? PlayerCountryCode : CountryFlagsContainer.GetRandomCountryCode());
}
