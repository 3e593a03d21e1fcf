using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Devices;
using Quillmoor.Engine.Ui;

namespace Quillmoor.Game.Flow;

/// <summary>
/// The game's joystick: a press anywhere in its area places the background under the finger and the handle follows
/// the drag. One finger drives it; others are ignored until it is lifted. On the desktop the keyboard (WASD, arrows)
/// and a gamepad's left stick feed the same <see cref="Joystick.Horizontal"/> and <see cref="Joystick.Vertical"/>
/// while no pointer is down.
/// </summary>
public class FloatingJoystick : Joystick, IMovementInput
{
    private static readonly Action<PointerEventData?> _noHandler = static _ => { };

    private bool _isPointerDown;
    private int _pointerId = -1;
    private bool _keyboardSteering;

    /// <summary>
    /// A press drove the joystick. The payload is the pointer event, or null when keys or a gamepad began steering
    /// (so a hint waiting for the first steer also ends for keyboard players).
    /// </summary>
    public static event Action<PointerEventData?> PointerDown = _noHandler;

    /// <summary>True while a pointer drives the joystick.</summary>
    public bool IsPointerDown => _isPointerDown;

    /// <inheritdoc />
    protected override void Awake()
    {
        HandleRange = 1f;
        Horizontal = 0f;
        Vertical = 0f;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (Background is { } bg)
            bg.SceneObject.SetActive(false);
    }

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData eventData)
    {
        if (_pointerId >= 0)
            return;
        _pointerId = eventData.PointerId;
        _isPointerDown = true;
        _keyboardSteering = false;
        if (Background is { } bg)
        {
            bg.ScreenPosition = eventData.Position;
            bg.SceneObject.SetActive(true);
        }
        base.OnPointerDown(eventData);
        PointerDown(eventData);
    }

    /// <inheritdoc />
    public override void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId != _pointerId)
            return;
        base.OnDrag(eventData);
    }

    /// <inheritdoc />
    public override void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != _pointerId)
            return;
        _pointerId = -1;
        _isPointerDown = false;
        if (Background is { } bg)
            bg.SceneObject.SetActive(false);
        base.OnPointerUp(eventData);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_pointerId >= 0)
            return;
        // While the world stands still (pause, menu, a choice on screen) keys steer nothing and end no hint.
        Vector2 keys = Time.TimeScale > 0f ? Input.SteeringVector : Vector2.Zero;
        Horizontal = keys.X;
        Vertical = keys.Y;
        bool steering = keys != Vector2.Zero;
        if (steering && !_keyboardSteering)
        {
            _keyboardSteering = true;
            PointerDown(null);
        }
        else if (!steering)
        {
            _keyboardSteering = false;
        }
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        _pointerId = -1;
        _isPointerDown = false;
        _keyboardSteering = false;
        Horizontal = 0f;
        Vertical = 0f;
        if (Handle is { } h)
            h.AnchoredPosition = Vector2.Zero;
    }

    [ResetOnNewHost]
    internal static void ResetStatics() => PointerDown = _noHandler;
}
