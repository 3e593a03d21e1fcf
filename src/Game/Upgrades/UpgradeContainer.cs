using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Devices;
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Engine.Tweening;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Content.Audio;
using Quillmoor.Game.Flow;
using Quillmoor.Game.Helpers;
using ZettaUtils;

namespace Quillmoor.Game.Upgrades;

/// <summary>
/// The upgrade choice screen: fills its buttons with different upgrades drawn at random from what may be offered,
/// pops them up and stands the game still until one is chosen — by tap, by its number key, or by moving the focus
/// (arrows, WASD, the stick) and confirming (Enter, Space, the gamepad's lower face button). Requests made while a
/// choice is open wait in a queue and open one by one after each close. A level's end drops every choice.
/// </summary>
public sealed class UpgradeContainer : SingletonBehaviour<UpgradeContainer>, IUpgradeChoice
{
    /// <summary>Seconds of real time between a minor choice's request and its showing.</summary>
    public const float MinorShowDelay = 0.5f;

    /// <summary>Seconds of the first button's pop-up; each later one takes <see cref="PopUpStep"/> more.</summary>
    public const float PopUpTime = 0.5f;

    /// <summary>Seconds each button's pop-up takes beyond the one before it.</summary>
    public const float PopUpStep = 0.25f;

    private const float StickPress = 0.6f;
    private const float StickRelease = 0.3f;

    private static readonly KeyCode[] _numberKeys = [KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4];

    private readonly Queue<MainUpgradeType> _upgradeQueue = new();
    private readonly Action<object> _onButtonClicked;
    private readonly Action<bool> _onLevelCompleted;
    private readonly Action _show;
    private MainUpgradeType _currentMainUpgradeType;
    private TweenHandle _showDelay;
    private int _shownButtons;
    private int _focused;
    private bool _stickArmed = true;

    public UpgradeContainer()
    {
        _onButtonClicked = OnButtonClicked;
        _onLevelCompleted = OnLevelCompleted;
        _show = Show;
    }

    /// <inheritdoc />
    public bool IsUpgradingNow { get; private set; }

    /// <summary>True while the buttons are on screen (a minor choice shows half a second after it opens).</summary>
    public bool IsShown => Panel is { ActiveSelf: true };

    /// <summary>The panel shown during a choice (authored).</summary>
    public SceneObject? Panel { get; set; }

    /// <summary>The heading above the buttons (authored).</summary>
    public Text? HeadingText { get; set; }

    /// <summary>The heading of a major choice (authored).</summary>
    public string MajorHeading { get; set; } = "NEW FLOOR!\nPICK A POWER";

    /// <summary>The heading of a minor choice (authored).</summary>
    public string MinorHeading { get; set; } = "UPGRADE ORB!\nPICK A BOOST";

    /// <summary>Icon and description per minor upgrade (authored).</summary>
    public MinorUpgradeButtonDataDictionary MinorUpgradeButtonDataDictionary { get; set; } = new();

    /// <summary>Icon and description per major upgrade (authored).</summary>
    public MajorUpgradeButtonDataDictionary MajorUpgradeButtonDataDictionary { get; set; } = new();

    /// <summary>The choice buttons in screen order, at most four (authored).</summary>
    public List<UpgradeButtonElement> UpgradeButtonElements { get; } = new();

    /// <summary>The upgrade rules; the scene's when not set.</summary>
    public UpgradeController? Upgrades { get; set; }

    /// <summary>What stands the game still; the scene's when not set.</summary>
    public PauseController? Pause { get; set; }

    /// <summary>The kind of the open choice.</summary>
    public MainUpgradeType CurrentMainUpgradeType => _currentMainUpgradeType;

    /// <summary>Buttons that show an upgrade in the open choice.</summary>
    public int ShownButtonCount => _shownButtons;

    /// <summary>The button the keys and the stick act on.</summary>
    public int FocusedIndex => _focused;

    /// <summary>Requests waiting behind the open choice.</summary>
    public int QueuedCount => _upgradeQueue.Count;

    /// <summary>
    /// Opens a choice of <paramref name="type"/> upgrades, or queues it behind the open one. True when it opened or
    /// was queued; false when nothing can be offered.
    /// </summary>
    public bool TryOpen(MainUpgradeType type)
    {
        if (IsUpgradingNow)
        {
            _upgradeQueue.Enqueue(type);
            return true;
        }
        return Open(type);
    }

    /// <summary>Hides the panel, lets the game go on and opens the next queued choice, if any.</summary>
    public void Close()
    {
        _showDelay.Kill();
        Panel?.SetActive(false);
        Resume();
        IsUpgradingNow = false;
        while (_upgradeQueue.Count > 0 && !Open(_upgradeQueue.Dequeue()))
        {
        }
    }

    /// <summary>Takes the upgrade on button <paramref name="index"/> of the shown choice; false when there is none.</summary>
    public bool Choose(int index)
    {
        if (!IsShown || !SceneObject.ActiveInHierarchy || (uint)index >= (uint)_shownButtons)
            return false;
        if (UpgradeButtonElements[index].UpgradeType is not { } type)
            return false;
        Take(type);
        return true;
    }

    /// <inheritdoc />
    protected override void OnAwake()
    {
        foreach (var button in UpgradeButtonElements)
        {
            button.Clicked -= _onButtonClicked;
            button.Clicked += _onButtonClicked;
        }
        LevelBehaviour.Completed -= _onLevelCompleted;
        LevelBehaviour.Completed += _onLevelCompleted;
        if (!IsUpgradingNow)
            Panel?.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        foreach (var button in UpgradeButtonElements)
            button.Clicked -= _onButtonClicked;
        LevelBehaviour.Completed -= _onLevelCompleted;
        _showDelay.Kill();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!IsShown || _shownButtons == 0)
            return;
        // Whatever let the world run meanwhile (the pause card's play button), the choice keeps it still.
        if (Time.TimeScale != 0f)
            StandStill();
        for (int i = 0; i < _shownButtons && i < _numberKeys.Length; i++)
        {
            if (Input.GetKeyDown(_numberKeys[i]))
            {
                Choose(i);
                return;
            }
        }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space) || Input.GetGamepadButtonDown(GamepadButton.South))
        {
            Choose(_focused);
            return;
        }
        int step = 0;
        if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.W) || Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.A))
            step = -1;
        else if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.S) || Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.D))
            step = 1;
        var stick = Input.GamepadLeftStick;
        float lean = MathF.Abs(stick.Y) >= MathF.Abs(stick.X) ? -stick.Y : stick.X;
        if (_stickArmed && MathF.Abs(lean) >= StickPress)
        {
            step = lean > 0f ? 1 : -1;
            _stickArmed = false;
        }
        else if (stick.Length() < StickRelease)
        {
            _stickArmed = true;
        }
        if (step != 0)
            Focus((_focused + step + _shownButtons) % _shownButtons);
    }

    private bool Open(MainUpgradeType type)
    {
        var upgrades = Rules();
        if (upgrades is null)
        {
            Log.Error("UpgradeContainer: there is no UpgradeController; no choice can open.");
            return false;
        }
        var candidates = upgrades.GetAvailableUpgrades(type);
        if (candidates.Count == 0 || UpgradeButtonElements.Count == 0)
        {
            Log.Warning($"UpgradeContainer: no {type} upgrade can be offered; the choice is skipped.");
            return false;
        }
        _currentMainUpgradeType = type;
        IsUpgradingNow = true;
        _shownButtons = 0;
        for (int i = 0; i < UpgradeButtonElements.Count; i++)
        {
            var button = UpgradeButtonElements[i];
            if (candidates.Count == 0)
            {
                button.SceneObject.SetActive(false);
                continue;
            }
            int drawn = Rng.Range(0, candidates.Count);
            var candidate = candidates[drawn];
            candidates.RemoveAt(drawn);
            button.SceneObject.SetActive(true);
            button.SetType(type, candidate, ButtonData(type, candidate), upgrades.GetUpgradeLevel(type, candidate));
            _shownButtons++;
        }
        if (HeadingText is { } heading)
            heading.Value = type == MainUpgradeType.Major ? MajorHeading : MinorHeading;
        _showDelay.Kill();
        if (type == MainUpgradeType.Major)
            Show();
        else
            _showDelay = Tweens.DelayedCall(MinorShowDelay, _show, ignoreTimeScale: true);
        return true;
    }

    private UpgradeButtonData ButtonData(MainUpgradeType type, object candidate)
    {
        UpgradeButtonData? data = null;
        bool found = type == MainUpgradeType.Major
            ? MajorUpgradeButtonDataDictionary.TryGetValue((MajorUpgradeType)candidate, out data)
            : MinorUpgradeButtonDataDictionary.TryGetValue((MinorUpgradeType)candidate, out data);
        if (found && data is not null)
            return data;
        Log.Error($"UpgradeContainer: {candidate} has no button data; its button shows no icon or description.");
        return new UpgradeButtonData();
    }

    private void Show()
    {
        if (!IsUpgradingNow)
            return;
        if (Panel is { ActiveSelf: false } panel)
        {
            for (int i = 0; i < UpgradeButtonElements.Count; i++)
            {
                if (UpgradeButtonElements[i].Container is not { } container)
                    continue;
                var t = container.Transform;
                Tweens.Kill(t);
                t.LocalScale = Vector3.Zero;
                t.TweenScale(Vector3.One, PopUpTime + PopUpStep * i).SetEase(Ease.OutBack).SetUpdate(true);
            }
            panel.SetActive(true);
        }
        Focus(0);
        // A stick still held from steering must come back to rest before it moves the focus.
        _stickArmed = false;
        StandStill();
    }

    private void Focus(int index)
    {
        _focused = index;
        for (int i = 0; i < UpgradeButtonElements.Count; i++)
            UpgradeButtonElements[i].SetFocused(i == index);
    }

    private void OnButtonClicked(object type)
    {
        // Taps reach only a shown choice of an active screen.
        if (!IsShown || !SceneObject.ActiveInHierarchy)
            return;
        Take(type);
    }

    private void Take(object type)
    {
        Rules()?.Upgrade(_currentMainUpgradeType, type);
        GameSounds.Play(SoundId.UpgradeChosen);
        Close();
    }

    // A level's end (won, lost or cut short) drops the open choice and those waiting, and lets time run again.
    private void OnLevelCompleted(bool isSuccess)
    {
        _upgradeQueue.Clear();
        if (!IsUpgradingNow)
            return;
        _showDelay.Kill();
        bool shown = IsShown;
        Panel?.SetActive(false);
        IsUpgradingNow = false;
        if (shown)
            Resume();
    }

    private void StandStill()
    {
        if (Pauser() is { } pause)
            pause.Pause();
        else
            Time.TimeScale = 0f;
    }

    private void Resume()
    {
        if (Pauser() is { } pause)
            pause.Resume();
        else
            Time.TimeScale = 1f;
    }

    private UpgradeController? Rules() => Upgrades is { IsDestroyed: false } u ? u : Upgrades = UpgradeController.Instance;

    private PauseController? Pauser() => Pause is { IsDestroyed: false } p ? p : Pause = PauseController.Instance;
}
