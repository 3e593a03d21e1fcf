using Game.ZettaTemplates.UI.Common;
using Quillmoor.Engine;
using Quillmoor.Engine.Ui;
using ZettaNavigation;
using ZettaNavigation.Models;

namespace Quillmoor.Game.Ui;

/// <summary>
/// The main menu the back button leads to: resume (back to the panel the player left, with its params), the settings
/// popup and quit. The world stands still while the menu shows; closing the menu, by resume or because the game flow
/// changed the panel itself, restores the time scale it found, so a pause the player had left stays.
/// </summary>
public sealed class MainMenuPanel : PanelView
{
    private PanelParams? _returnTo;
    private float _heldTimeScale = 1f;
    private bool _holdsTime;

    /// <summary>The resume button (authored).</summary>
    public Button? ResumeButton { get; set; }

    /// <summary>The settings button (authored).</summary>
    public Button? SettingsButton { get; set; }

    /// <summary>The quit button (authored).</summary>
    public Button? QuitButton { get; set; }

    /// <inheritdoc />
    public override void Open(PanelParams panelParams)
    {
        // The manager closed the panel the player was on just before opening the menu.
        var previous = Nav.Panel?.PreviousPanelView;
        _returnTo = previous is not null && previous != this ? previous.GetParameters() : null;
        if (!_holdsTime)
        {
            _heldTimeScale = Time.TimeScale;
            _holdsTime = true;
        }
        Time.TimeScale = 0f;
        base.Open(panelParams);
    }

    /// <inheritdoc />
    public override void Close()
    {
        base.Close();
        ReleaseTime();
    }

    /// <summary>Goes back to where the player was: the level in play or the game-over screen with its claim still to come.</summary>
    public void Resume()
    {
        if (Nav.Panel is not { } panels)
            return;
        if (_returnTo is { } target)
        {
            panels.ChangePanel(target);
            return;
        }
        // Nothing to go back to (the menu opened first): the loading screen waits for the game to start.
        Log.Warning("The main menu has no panel to return to; showing the loading panel.");
        panels.ChangePanel(GameContentTypes.LoadingPanel);
    }

    /// <summary>Opens the common settings popup above the menu.</summary>
    public void OpenSettings() => Nav.Popup?.Open(CommonScreens.SettingsPopup);

    /// <summary>Quits the game; the stats are saved on the way out.</summary>
    public void Quit()
    {
        Log.Info("main menu quit");
        Application.Quit();
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        ResumeButton?.OnClick.AddListener(Resume);
        SettingsButton?.OnClick.AddListener(OpenSettings);
        QuitButton?.OnClick.AddListener(Quit);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        ResumeButton?.OnClick.RemoveListener(Resume);
        SettingsButton?.OnClick.RemoveListener(OpenSettings);
        QuitButton?.OnClick.RemoveListener(Quit);
        ReleaseTime();
    }

    private void ReleaseTime()
    {
        if (!_holdsTime)
            return;
        _holdsTime = false;
        Time.TimeScale = _heldTimeScale;
    }
}
