using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Tweening;
using Quillmoor.Engine.Ui;

namespace Game.ZettaTemplates.UI.Common;

/// <summary>
/// An on/off switch: a knob that slides between two marked places and a fill that shows the on state. Every state
/// set fires <see cref="OnClick"/>, then <see cref="OnEnable"/> or <see cref="OnDisable"/>. It animates on real time,
/// so it moves over a paused game.
/// </summary>
public class SliderButton : SceneComponent, IPointerClickHandler
{
    /// <summary>Seconds the knobs take to slide.</summary>
    public const float KnobDuration = 0.5f;
    /// <summary>Seconds the fill takes to change.</summary>
    public const float FillDuration = 0.58f;

    private bool _isEnabled = true;

    /// <summary>The image whose fill amount shows the on state; authored.</summary>
    public Image? ActiveImage { get; set; }

    /// <summary>Where the knobs stand when on; authored (a sibling of the knobs).</summary>
    public RectTransform? EnabledPosition { get; set; }

    /// <summary>The knob shown when on; authored.</summary>
    public RectTransform? EnabledKnob { get; set; }

    /// <summary>Where the knobs stand when off; authored.</summary>
    public RectTransform? DisabledPosition { get; set; }

    /// <summary>The knob shown when off; authored.</summary>
    public RectTransform? DisabledKnob { get; set; }

    /// <summary>Whether the switch is on.</summary>
    public bool IsEnabled => _isEnabled;

    /// <summary>Fired on every state set.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>Fired when the switch is set on (an event of the switch, not the component's enable hook).</summary>
    public new UiEvent OnEnable { get; } = new();

    /// <summary>Fired when the switch is set off (an event of the switch, not the component's disable hook).</summary>
    public new UiEvent OnDisable { get; } = new();

    /// <summary>Sets the state at once, without animation.</summary>
    public void Initialize(bool isEnabled = true)
    {
        _isEnabled = isEnabled;
        SetState(animated: false);
    }

    /// <summary>Flips the state with animation.</summary>
    public void SwitchState()
    {
        _isEnabled = !_isEnabled;
        SetState(animated: true);
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData) => SwitchState();

    /// <summary>Shows the knob of <paramref name="status"/> and fires the switch's events.</summary>
    public void IsOpened(bool status)
    {
        EnabledKnob?.SceneObject.SetActive(status);
        DisabledKnob?.SceneObject.SetActive(!status);
        OnClick.Invoke();
        if (status)
            OnEnable.Invoke();
        else
            OnDisable.Invoke();
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Tweens.KillById(this);

    private void SetState(bool animated)
    {
        IsOpened(_isEnabled);
        var target = _isEnabled ? EnabledPosition : DisabledPosition;
        float fill = _isEnabled ? 1f : 0f;
        Tweens.KillById(this);
        if (!animated)
        {
            if (target is not null)
            {
                MoveKnob(EnabledKnob, target.AnchoredPosition.X);
                MoveKnob(DisabledKnob, target.AnchoredPosition.X);
            }
            if (ActiveImage is not null)
                ActiveImage.FillAmount = fill;
            return;
        }
        if (target is not null)
        {
            TweenKnob(EnabledKnob, target.AnchoredPosition.X);
            TweenKnob(DisabledKnob, target.AnchoredPosition.X);
        }
        if (ActiveImage is not null)
            Tweens.To(ActiveImage, static i => ((Image)i).FillAmount, static (i, v) => ((Image)i).FillAmount = v, fill, FillDuration).SetId(this).SetUpdate(true);
    }

    private static void MoveKnob(RectTransform? knob, float x)
    {
        if (knob is not null)
            knob.AnchoredPosition = new Vector2(x, knob.AnchoredPosition.Y);
    }

    private void TweenKnob(RectTransform? knob, float x)
    {
        if (knob is null)
            return;
        Tweens.To(knob, static k => ((RectTransform)k).AnchoredPosition.X, static (k, v) =>
        {
            var rect = (RectTransform)k;
            rect.AnchoredPosition = new Vector2(v, rect.AnchoredPosition.Y);
        }, x, KnobDuration).SetId(this).SetUpdate(true);
    }
}
