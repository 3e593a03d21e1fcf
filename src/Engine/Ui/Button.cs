namespace Quillmoor.Engine.Ui;

/// <summary>
/// A clickable element: a click while <see cref="Interactable"/> (and not locked by a canvas group) invokes
/// <see cref="OnClick"/>; its target graphic is tinted by state (normal, highlighted, pressed, disabled), fading over
/// <see cref="FadeDuration"/> seconds of real time.
/// </summary>
public class Button : SceneComponent, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    private Graphic? _target;
    private bool _hovered;
    private int _pressCount;

    /// <summary>Clicks are accepted only while true.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Listeners called on every accepted click.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>Raised for every accepted click of any button, before its own listeners (the click sound listens).</summary>
    public static event Action<Button>? AnyClicked;

    /// <summary>The button's rectangle.</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The graphic that shows the state; defaults to the graphic on this object.</summary>
    public Graphic? TargetGraphic
    {
        get => _target ??= GetComponent<Graphic>();
        set => _target = value;
    }

    /// <summary>Tint at rest.</summary>
    public Color NormalColor { get; set; } = Color.White;

    /// <summary>Tint under the pointer.</summary>
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    /// <summary>Tint while pressed.</summary>
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    /// <summary>Tint while not interactable.</summary>
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Seconds a tint change takes.</summary>
    public float FadeDuration { get; set; } = 0.1f;

    /// <summary>True while a pointer presses the button.</summary>
    public bool IsPressed => _pressCount > 0;

    /// <summary>True when a click now would be accepted (also checks the canvas groups above).</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled)
            return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { Enabled: true, Interactable: false })
                return false;
        }
        return true;
    }

    /// <summary>Invokes the click listeners as if clicked (when interactable).</summary>
    public void Press()
    {
        if (!IsInteractable())
            return;
        AnyClicked?.Invoke(this);
        OnClick.Invoke();
    }

    [ResetOnNewHost]
    internal static void ResetStatics() => AnyClicked = null;

    /// <inheritdoc />
    public virtual void OnPointerDown(PointerEventData eventData) => _pressCount++;

    /// <inheritdoc />
    public virtual void OnPointerUp(PointerEventData eventData) => _pressCount = Math.Max(0, _pressCount - 1);

    /// <inheritdoc />
    public virtual void OnPointerEnter(PointerEventData eventData) => _hovered = true;

    /// <inheritdoc />
    public virtual void OnPointerExit(PointerEventData eventData) => _hovered = false;

    /// <inheritdoc />
    public virtual void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>The tint the state asks for now.</summary>
    public Color StateColor => !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : _hovered ? HighlightedColor : NormalColor;

    /// <inheritdoc />
    protected internal override void Update()
    {
        if (TargetGraphic is not { } g)
            return;
        var goal = StateColor;
        if (FadeDuration <= 0f)
        {
            g.Tint = goal;
            return;
        }
        float step = Time.UnscaledDeltaTime / FadeDuration;
        var c = g.Tint;
        g.Tint = new Color(GameMath.MoveTowards(c.R, goal.R, step), GameMath.MoveTowards(c.G, goal.G, step),
            GameMath.MoveTowards(c.B, goal.B, step), GameMath.MoveTowards(c.A, goal.A, step));
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        _pressCount = 0;
        _hovered = false;
        if (TargetGraphic is { } g)
            g.Tint = NormalColor;
    }
}
