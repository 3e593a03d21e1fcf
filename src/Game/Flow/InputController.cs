using System.Collections;
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Ui;
using Quillmoor.Sdk.Logging;
using ZettaCoroutine;
using ZettaUtils;

namespace Quillmoor.Game.Flow;

/// <summary>
/// The touch facade: pointer events of a full-screen touch catcher become static events in several coordinate
/// conventions. One pointer at a time; a drag reports only once it has passed the dead zone.
/// </summary>
public sealed class InputController : SingletonBehaviour<InputController>,
    IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The dead zone, in inches: the screen's dots per inch times this, in pixels.</summary>
    public const float InitialInputTreshold = 0.005f;

    /// <summary>Key of the routine that waits for a drag to pass the dead zone.</summary>
    public const string WaitForJoystickKey = "WaitForJoystick";

    private readonly ZetLog _log = new(nameof(InputController), DebugLevels.Info);
    private Camera? _mainCamera;
    private bool _active = true;
    private Vector2 _dragStart;
    private Vector2 _halfScreen;
    private bool _joystickEnabled;
    private bool _idle;
    private Vector3 _lastScaledDragPos;
    private bool _hasCachedEvent;
    private bool _hasLastBeginEvent;
    private Vector2 _pressPosition;
    private bool _isPointerDown;
    private int _pointerId = -1;

    /// <summary>True while a pointer is down on the catcher.</summary>
    public static bool IsPressed { get; private set; }

    /// <summary>A press began (true) or ended (false).</summary>
    public static event Action<bool>? Pressed;

    /// <summary>A drag passed the dead zone; the press position, z 0.</summary>
    public static event Action<Vector3>? DragBegin;

    /// <summary>A press, at its screen position.</summary>
    public static event Action<Vector2>? PointerDown;

    /// <summary>A drag step: position and delta in pixels.</summary>
    public static event Action<Vector2, Vector2>? Dragging;

    /// <summary>A drag step in screen fractions: position and change since the last.</summary>
    public static event Action<Vector3, Vector3>? ScaledDragging;

    /// <summary>A drag step: the direction on the ground plane (turned by the camera's yaw) and the raw direction.</summary>
    public static event Action<Vector3, Vector3>? DragInProgress;

    /// <summary>A drag ended.</summary>
    public static event Action<PointerEventData?>? DragEnd;

    /// <summary>The tracked pointer was lifted.</summary>
    public static event Action? PointerUp;

    /// <summary>How a drag becomes a direction (authored).</summary>
    public InputType InputType { get; set; } = InputType.LocalJoystick;

    /// <summary>The full-screen image that receives touches; drawn and hit only while the controller is active.</summary>
    public Graphic? RaycastCatcher { get; set; }

    /// <summary>True between the end of a drag and the next drag passing the dead zone.</summary>
    public bool Idle => _idle;

    /// <summary>True while the controller raises its events.</summary>
    public bool IsActive => _active;

    /// <summary>The dead zone in pixels for the current screen.</summary>
    public static float DeadZonePixels => Display.Dpi * InitialInputTreshold;

    /// <inheritdoc />
    protected override void OnAwake()
    {
    }

    /// <inheritdoc />
    protected override void Start()
    {
        _halfScreen = new Vector2(Display.Width * 0.5f, Display.Height * 0.5f);
        _joystickEnabled = false;
        _idle = false;
    }

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData eventData) => HandlePointerDown(eventData.PointerId, eventData.Position);

    /// <inheritdoc />
    public void OnPointerUp(PointerEventData eventData) => HandlePointerUp(eventData.PointerId);

    /// <inheritdoc />
    public void OnBeginDrag(PointerEventData eventData) => HandleBeginDrag(eventData.PointerId, eventData.PressPosition);

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData) => HandleDrag(eventData.PointerId, eventData.Position, eventData.Delta);

    /// <inheritdoc />
    public void OnEndDrag(PointerEventData eventData) => HandleEndDrag(eventData.PointerId, eventData);

    /// <summary>Turns the events on or off (and with them the touch catcher).</summary>
    public void Toggle(bool on)
    {
        _log.Debug(on ? "Input on" : "Input off");
        _joystickEnabled = false;
        _active = on;
        if (RaycastCatcher is { } catcher)
            catcher.Enabled = on;
        if (on && IsPressed)
        {
            // Resume the drag in progress; the next drag step announces its beginning.
            if (_hasLastBeginEvent)
                HandleBeginDrag(_pointerId, _dragStart);
            _hasCachedEvent = true;
        }
        StopWaitRoutine();
    }

    /// <summary>Forgets the press and turns the events off.</summary>
    public void Reset()
    {
        IsPressed = false;
        Pressed?.Invoke(false);
        Toggle(false);
    }

    internal void HandlePointerDown(int pointerId, Vector2 position)
    {
        if (_pointerId >= 0)
            return;
        _pointerId = pointerId;
        _isPointerDown = true;
        _pressPosition = position;
        if (_active)
            PointerDown?.Invoke(position);
        IsPressed = true;
        Pressed?.Invoke(true);
    }

    internal void HandlePointerUp(int pointerId)
    {
        if (pointerId != _pointerId)
            return;
        _pointerId = -1;
        _isPointerDown = false;
        if (_active)
            PointerUp?.Invoke();
        StopWaitRoutine();
        IsPressed = false;
        Pressed?.Invoke(false);
        _hasCachedEvent = false;
    }

    internal void HandleBeginDrag(int pointerId, Vector2 pressPosition)
    {
        if (pointerId != _pointerId)
            return;
        _dragStart = pressPosition;
        if (InputType == InputType.ScaledScreenSpace)
            _lastScaledDragPos = Scaled(pressPosition);
        CoroutineController.StartCoroutine(WaitForJoystick(), WaitForJoystickKey, overrideIfExists: true, onFinished: OnWaitFinished);
    }

    internal void HandleDrag(int pointerId, Vector2 position, Vector2 delta)
    {
        if (pointerId != _pointerId)
            return;
        if (!_joystickEnabled && Vector2.Distance(position, _dragStart) > DeadZonePixels)
            _joystickEnabled = true;
        if (InputType == InputType.ScaledScreenSpace)
        {
            var p = Scaled(position);
            ScaledDragging?.Invoke(p, p - _lastScaledDragPos);
            _lastScaledDragPos = p;
            return;
        }
        if (InputType == InputType.LocalJoystick && !_joystickEnabled)
            return;
        var d = InputType == InputType.LocalJoystick ? position - _dragStart : position - _halfScreen;
        var ground = GroundDirection(d);
        if (!_active)
            return;
        if (_hasCachedEvent)
        {
            _hasCachedEvent = false;
            DragBegin?.Invoke(new Vector3(_dragStart, 0f));
        }
        Dragging?.Invoke(position, delta);
        DragInProgress?.Invoke(ground, new Vector3(d.X, d.Y, 0f));
    }

    internal void HandleEndDrag(int pointerId, PointerEventData? eventData)
    {
        if (pointerId != _pointerId && _pointerId >= 0)
            return;
        _joystickEnabled = false;
        _idle = true;
        if (_active)
            DragEnd?.Invoke(eventData);
        else
            _hasCachedEvent = false;
    }

    /// <summary>
    /// The screen direction on the ground: screen right is the camera's right and screen up its forward, both flattened
    /// (the camera's yaw; forward is −Z in this engine).
    /// </summary>
    private Vector3 GroundDirection(Vector2 d)
    {
        var camera = _mainCamera is { IsDestroyed: false } ? _mainCamera : _mainCamera = Camera.Main;
        if (camera is null)
            return new Vector3(d.X, 0f, -d.Y);
        var f = camera.Transform.Forward;
        float yaw = MathF.Atan2(-f.X, -f.Z);
        return Vector3.Transform(new Vector3(d.X, 0f, -d.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
    }

    private static Vector3 Scaled(Vector2 position) =>
        new(position.X / Math.Max(1, Display.Width), position.Y / Math.Max(1, Display.Height), 0f);

    private IEnumerator WaitForJoystick()
    {
        while (!_joystickEnabled)
            yield return null;
    }

    private void OnWaitFinished(bool isStopped)
    {
        if (isStopped)
            return;
        _idle = false;
        if (_active)
        {
            DragBegin?.Invoke(new Vector3(_dragStart, 0f));
            _hasLastBeginEvent = true;
        }
        else
        {
            _hasCachedEvent = true;
        }
    }

    private void StopWaitRoutine()
    {
        if (CoroutineController.IsCoroutineRunning(WaitForJoystickKey))
            CoroutineController.StopCoroutine(WaitForJoystickKey);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        StopWaitRoutine();
        if (_isPointerDown)
            IsPressed = false;
    }

    [ResetOnNewHost]
    internal static void ResetStatics()
    {
        IsPressed = false;
        Pressed = null;
        DragBegin = null;
        PointerDown = null;
        Dragging = null;
        ScaledDragging = null;
        DragInProgress = null;
        DragEnd = null;
        PointerUp = null;
    }
}
