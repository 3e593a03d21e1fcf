namespace Quillmoor.Game.Ui;

/// <summary>The HUD's play button: a click toggles the pause and swaps the pause and play icons.</summary>
public sealed class PlayButtonElement : PauseToggleButtonElement
{
    /// <inheritdoc />
    protected override string ClickLogLine => "play button click";
}
