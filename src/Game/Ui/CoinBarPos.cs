namespace Quillmoor.Game.Ui;

/// <summary>Where the coin counter rests.</summary>
public enum CoinBarPos
{
    /// <summary>Where it is authored.</summary>
    None = 0,

    /// <summary>Moved to the left resting place.</summary>
    CoinBarLeft = 1,

    /// <summary>Moved to the right resting place.</summary>
    CoinBarRight = 2,
}
