namespace Quillmoor.Game.Ui;

/// <summary>How a league's cup shows in the league bar.</summary>
public enum LeagueIndicatorState
{
    Locked = 0,
    Current = 1,
    Passed = 2,
}
