using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Devices;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Flow;
using Quillmoor.Game.Helpers;
using Quillmoor.Game.Ui;
using Quillmoor.Game.Upgrades;
using ZettaNavigation;

namespace Quillmoor.App.Bot;

/// <summary>
/// Plays the real game with random input in bursts — the back key, presses on every button on screen, taps and drags
/// anywhere, held keys, now and then a level cut short — and after each burst tries to get back into play the way a
/// player would (close the popup, resume, press play, claim, answer the hint). A recovery that does not reach a level
/// in play within <see cref="RecoveryFrames"/> frames is a dead end: the monkey stops and describes the state it was
/// stuck in. A quit (the menu's button, two back presses) is a legitimate end; the caller starts again.
/// </summary>
internal sealed class GameMonkey : SceneComponent
{
    private static readonly KeyCode[] _keys =
    [
        KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow,
        KeyCode.RightArrow, KeyCode.Space, KeyCode.Return,
    ];

    private readonly List<Button> _buttons = new();
    private readonly Action _onGameStarted;
    private readonly Action _onLevelStarted;
    private System.Random _random = new(1);
    private bool _recovering;
    private int _phaseFrames;
    private int _actionFrames;
    private bool _pointerDown;
    private Vector2 _dragFrom;
    private Vector2 _dragTo;
    private int _dragLength;
    private KeyCode? _heldKey;
    private bool _released;
    private int _burstLength = 300;

    public GameMonkey()
    {
        _onGameStarted = () => _released = false;
        _onLevelStarted = () => _released = true;
    }

    /// <summary>How the monkey touches the screen and presses keys.</summary>
    public IBotPointer? Pointer { get; set; }

    /// <summary>The seed of the monkey's own random source (apart from the game's).</summary>
    public int Seed
    {
        set => _random = new System.Random(value);
    }

    /// <summary>The longest a recovery may take, in frames.</summary>
    public int RecoveryFrames { get; set; } = 2_400;

    /// <summary>Bursts of random input played.</summary>
    public int Bursts { get; private set; }

    /// <summary>Recoveries that reached a level in play.</summary>
    public int Recoveries { get; private set; }

    /// <summary>Screens seen during bursts and recoveries, by content type.</summary>
    public HashSet<string> ScreensSeen { get; } = new(StringComparer.Ordinal);

    /// <summary>The state a recovery could not leave; null while none was found.</summary>
    public string? DeadEnd { get; private set; }

    /// <summary>True while a level is in play: its HUD up, the world running, the opening hint answered.</summary>
    public bool InPlay =>
        Nav.Panel?.ActiveView is InGamePanel && Time.TimeScale > 0f && _released
        && InGameController.Instance?.CurrentLevel is { IsDestroyed: false }
        && CrossfadeBehaviour.Instance is not { SceneObject.ActiveSelf: true };

    protected override void OnEnable()
    {
        InGameController.GameStarted += _onGameStarted;
        LevelBehaviour.Started += _onLevelStarted;
    }

    protected override void OnDisable()
    {
        InGameController.GameStarted -= _onGameStarted;
        LevelBehaviour.Started -= _onLevelStarted;
    }

    protected override void Update()
    {
        if (DeadEnd is not null || Pointer is null)
            return;
        if (Nav.Panel?.ActiveView is { } panel)
            ScreensSeen.Add(panel.ContentType);
        if (Nav.Popup?.ActivePopupView is { } popup)
            ScreensSeen.Add(popup.ContentType);
        _phaseFrames++;
        if (_recovering)
            Recover();
        else
            Chaos();
    }

    private void Chaos()
    {
        if (_actionFrames > 0)
        {
            _actionFrames--;
            if (_pointerDown && _dragLength > 0)
                Pointer?.Move(Vector2.Lerp(_dragFrom, _dragTo, 1f - _actionFrames / (float)_dragLength));
            if (_actionFrames == 0)
                EndAction();
            return;
        }
        if (_phaseFrames > _burstLength)
        {
            ReleaseAll();
            _recovering = true;
            _phaseFrames = 0;
            return;
        }
        if (_random.NextDouble() < 0.25)
            StartRandomAction();
    }

    private void StartRandomAction()
    {
        double roll = _random.NextDouble();
        if (roll < 0.07)
            HoldKey(KeyCode.Escape, 6 + _random.Next(4));
        else if (roll < 0.50)
            PressRandomButton();
        else if (roll < 0.62)
            Press(RandomPoint(), 6 + _random.Next(10));
        else if (roll < 0.76)
            Drag(RandomPoint(), RandomPoint(), 10 + _random.Next(40));
        else if (roll < 0.96)
            HoldKey(_keys[_random.Next(_keys.Length)], 6 + _random.Next(90));
        else
            CutLevelShort();
    }

    // Reaches the game-over screens, won and lost, within a few thousand frames of random play.
    private void CutLevelShort()
    {
        if (!InPlay)
            return;
        if (_random.Next(2) == 0)
            LevelBehaviour.RaiseCompleted(true);
        else if (InGameController.Instance?.CurrentLevel?.PlayerBehaviour is { IsAlive: true } gunman)
            gunman.CurrentHp = 0;
    }

    private void PressRandomButton()
    {
        Scene.FindAll(_buttons);
        for (int i = _buttons.Count - 1; i >= 0; i--)
        {
            if (!_buttons[i].SceneObject.ActiveInHierarchy)
                _buttons.RemoveAt(i);
        }
        if (_buttons.Count == 0)
            return;
        var button = _buttons[_random.Next(_buttons.Count)];
        // Quitting ends the run; a player reaches for it now and then, not at every visit of the menu.
        if (Nav.Panel?.ActiveView is MainMenuPanel menu && button == menu.QuitButton && _random.Next(3) != 0)
            return;
        PressButton(button);
    }

    private void Recover()
    {
        if (InPlay)
        {
            Recoveries++;
            _recovering = false;
            _phaseFrames = 0;
            _burstLength = 120 + _random.Next(600);
            Bursts++;
            return;
        }
        if (_phaseFrames > RecoveryFrames)
        {
            DeadEnd = Describe();
            return;
        }
        if (_actionFrames > 0)
        {
            if (--_actionFrames == 0)
                EndAction();
            return;
        }
        // A short rest between presses, as a player would leave.
        if (_phaseFrames % 12 != 0)
            return;
        if (Nav.Popup?.ActivePopupView is { } popup)
        {
            if (popup.CloseButton is { } close && close.SceneObject.ActiveInHierarchy)
                PressButton(close);
            return;
        }
        if (Nav.Panel?.ActiveView is InGamePanel && Scene.FindFirst<UpgradeContainer>() is { IsShown: true, ShownButtonCount: > 0 } choice
            && choice.UpgradeButtonElements[0].Button is { } card)
        {
            PressButton(card);
            return;
        }
        switch (Nav.Panel?.ActiveView)
        {
            case MainMenuPanel menu when menu.ResumeButton is { } resume:
                PressButton(resume);
                break;
            case GameOverPanel gameOver when gameOver.ClaimButton is { } claim && claim.SceneObject.ActiveInHierarchy && claim.IsInteractable():
                PressButton(claim);
                break;
            case InGamePanel when PauseController.Instance is { IsPaused: true }:
                if (Scene.FindFirst<PlayButtonElement>() is { } play && play.GetComponent<Button>() is { } playButton)
                    PressButton(playButton);
                break;
            case InGamePanel when !_released && TutorialController.FindActive() is { ActiveTutorial: not null }:
                Press(new Vector2(Display.Width * 0.5f, Display.Height * 0.3f), 8);
                break;
        }
    }

    private void PressButton(Button button)
    {
        // The middle, as a finger would: a button's pivot may sit on its edge (the close button's is its corner).
        if (button.GetComponent<RectTransform>() is { } rect)
            Press(rect.ScreenRect.Center, 6 + _random.Next(6));
    }

    private void Press(Vector2 at, int frames)
    {
        Pointer?.Down(at);
        _pointerDown = true;
        _dragLength = 0;
        _actionFrames = frames;
    }

    private void Drag(Vector2 from, Vector2 to, int frames)
    {
        Press(from, frames);
        _dragFrom = from;
        _dragTo = to;
        _dragLength = frames;
    }

    private void HoldKey(KeyCode key, int frames)
    {
        Pointer?.Key(key, true);
        _heldKey = key;
        _actionFrames = frames;
    }

    private void EndAction()
    {
        if (_pointerDown)
        {
            Pointer?.Up();
            _pointerDown = false;
        }
        if (_heldKey is { } key)
        {
            Pointer?.Key(key, false);
            _heldKey = null;
        }
    }

    private void ReleaseAll()
    {
        _actionFrames = 0;
        EndAction();
    }

    private Vector2 RandomPoint() => new(_random.NextSingle() * Display.Width, _random.NextSingle() * Display.Height);

    private string Describe()
    {
        var panel = Nav.Panel?.ActiveView?.ContentType ?? "no panel";
        var popup = Nav.Popup?.ActivePopupView?.ContentType ?? "no popup";
        var level = InGameController.Instance?.CurrentLevel is { IsDestroyed: false } l ? l.Name : "no level";
        bool fading = CrossfadeBehaviour.Instance is { SceneObject.ActiveSelf: true };
        return $"stuck for {RecoveryFrames} frames: {panel}, {popup}, {level}, time scale {Time.TimeScale}, " +
            $"paused {PauseController.Instance?.IsPaused}, hint answered {_released}, fading {fading}";
    }
}
