using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Tweening;
using Quillmoor.Engine.Ui;

namespace Quillmoor.Game.Flow;

/// <summary>"Drag": the hand slides along a path, over and over, until the joystick is pressed.</summary>
public class DragTutorial : TutorialBase
{
    private Vector2[] _path = [];
    private float _pathLength;
    private bool _listening;
    private RectTransform? _handRect;
    private Action<PointerEventData?>? _onJoystickPressed;

    /// <summary>The points the hand moves through, in order (authored).</summary>
    public RectTransform[] PathTransforms { get; set; } = [];

    /// <inheritdoc />
    public override void Animate(Action onComplete, string text, float speedMultiplier)
    {
        _handRect = HandImage?.SceneObject.GetComponent<RectTransform>();
        if (_handRect is not null && PathTransforms.Length > 0)
            _handRect.ScreenPosition = PathTransforms[0].ScreenPosition;
        base.Animate(onComplete, text, speedMultiplier);
        TakePath();
        // One delegate for every run: leaving the event with a new one would make it at the press.
        FloatingJoystick.PointerDown += _onJoystickPressed ??= OnJoystickPressed;
        _listening = true;
        if (_handRect is null || _path.Length < 2)
            return;
        Tweens.To(this, static o => ((DragTutorial)o).Progress, static (o, v) => ((DragTutorial)o).Progress = v, 1f, 1f)
            .From(0f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetTarget(_handRect.Transform);
    }

    /// <summary>How far along the path the hand is, 0 to 1 (straight segments, evenly timed by length).</summary>
    public float Progress
    {
        get => _progress;
        set
        {
            _progress = value;
            if (_handRect is not null && _path.Length > 0)
                _handRect.ScreenPosition = PointAt(value);
        }
    }

    private float _progress;

    private void TakePath()
    {
        if (_path.Length != PathTransforms.Length)
            _path = new Vector2[PathTransforms.Length];
        _pathLength = 0f;
        for (int i = 0; i < _path.Length; i++)
        {
            _path[i] = PathTransforms[i].ScreenPosition;
            if (i > 0)
                _pathLength += Vector2.Distance(_path[i - 1], _path[i]);
        }
    }

    private Vector2 PointAt(float t)
    {
        if (_path.Length == 1 || _pathLength <= 0f)
            return _path[0];
        float along = GameMath.Clamp01(t) * _pathLength;
        for (int i = 1; i < _path.Length; i++)
        {
            float seg = Vector2.Distance(_path[i - 1], _path[i]);
            if (along <= seg || i == _path.Length - 1)
                return seg <= 0f ? _path[i] : Vector2.Lerp(_path[i - 1], _path[i], Math.Min(1f, along / seg));
            along -= seg;
        }
        return _path[^1];
    }

    private void OnJoystickPressed(PointerEventData? eventData)
    {
        StopListening();
        OnFinish();
    }

    /// <inheritdoc />
    protected override void StopListening()
    {
        if (!_listening)
            return;
        _listening = false;
        FloatingJoystick.PointerDown -= _onJoystickPressed;
    }
}
