using Quillmoor.Engine;
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Engine.Ui;

namespace Quillmoor.Game.Ui;

/// <summary>The HUD's play button: a click toggles the pause and swaps the pause and play icons.</summary>
public sealed class PlayButtonElement : SceneComponent
{
    private Button? _button;

    /// <summary>The icon shown while the game runs (authored).</summary>
    public SceneObject? PauseIcon { get; set; }

    /// <summary>The icon shown while the game is paused (authored).</summary>
    public SceneObject? PlayIcon { get; set; }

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
        Log.Info("play button click");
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
