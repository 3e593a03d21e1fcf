namespace Quillmoor.Game.Ui;

/// <summary>The HUD's pause button: a click toggles the pause and swaps the pause and play icons.</summary>
public sealed class PauseButtonElement : PauseToggleButtonElement
{
    /// <inheritdoc />
    protected override string ClickLogLine => "pause button click";
}
