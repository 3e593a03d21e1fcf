using Quillmoor.Engine;
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Engine.Ui;

namespace Quillmoor.Game.Ui;

/// <summary>A HUD button whose click toggles the pause and swaps the pause and play icons; the pause and play buttons differ only in their log line.</summary>
public abstract class PauseToggleButtonElement : SceneComponent
{
    private Button? _button;

    /// <summary>The icon shown while the game runs (authored).</summary>
    public SceneObject? PauseIcon { get; set; }

    /// <summary>The icon shown while the game is paused (authored).</summary>
    public SceneObject? PlayIcon { get; set; }

    /// <summary>The console line written on each click.</summary>
    protected abstract string ClickLogLine { get; }

    /// <inheritdoc />
    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(OnClick);
    }

    /// <inheritdoc />
    protected override void Start() => ShowIcons(PauseToggle.IsPaused);

    /// <summary>The click: toggles the pause.</summary>
    public void OnClick()
    {
        Log.Info(ClickLogLine);
        ShowIcons(PauseToggle.Toggle());
    }

    private void ShowIcons(bool paused)
    {
        PlayIcon?.SetActive(paused);
        PauseIcon?.SetActive(!paused);
    }

    /// <inheritdoc />
    protected override void OnDestroy() => _button?.OnClick.RemoveAllListeners();
}
