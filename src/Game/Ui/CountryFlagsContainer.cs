using Quillmoor.Engine;
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Game.Ui;

/// <summary>The league table's flags by country code, with a default for codes it does not know.</summary>
public sealed class CountryFlagsContainer
{
    private readonly List<string> _codes = new();

    /// <summary>The flag of an unknown country (authored).</summary>
    public Sprite? DefaultFlag { get; set; }

    /// <summary>Lower-case code to flag (authored).</summary>
    public CountryFlagsDictionary Flags { get; } = new();

    /// <summary>The flags drawn by the game for every code it knows.</summary>
    public static CountryFlagsContainer Drawn()
    {
        var container = new CountryFlagsContainer { DefaultFlag = GameSprites.DefaultFlag };
        foreach (var code in GameSprites.FlagCodes)
            container.Flags[code] = GameSprites.Flag(code);
        return container;
    }

    /// <summary>The flag of <paramref name="countryCode"/> (any case); the default flag for an unknown or empty code.</summary>
    public Sprite? GetFlag(string? countryCode)
    {
        if (string.IsNullOrEmpty(countryCode))
        {
            Log.Error("Country Code is NULL or EMPTY!!!");
            countryCode = "NaN";
        }
        return Flags.TryGetValue(countryCode.ToLowerInvariant(), out var flag) ? flag : DefaultFlag;
    }

    /// <summary>A code drawn uniformly among the known ones; empty when there are none.</summary>
    public string GetRandomCountryCode()
    {
        _codes.Clear();
        // The map's own enumerator: going through its Keys interface would box one at every draw.
        foreach (var pair in Flags)
            _codes.Add(pair.Key);
        return _codes.Count == 0 ? "" : _codes[Rng.Range(0, _codes.Count)];
    }
}
