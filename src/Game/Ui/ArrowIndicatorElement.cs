using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Tweening;
using Quillmoor.Engine.Ui;

namespace Quillmoor.Game.Ui;

/// <summary>
/// An arrow at the screen edge pointing to the enemies when none of the current floor's enemies is on screen.
/// Re-evaluated after every frame's updates.
/// </summary>
public sealed class ArrowIndicatorElement : SceneComponent
{
    private readonly List<Vector3> _aliveEnemies = new(32);
    private Image? _image;
    private Camera? _mainCamera;
    private Vector3 _screenCentre;
    private Vector3 _screenBounds;
    private int _screenWidth;
    private int _screenHeight;
    private Vector3 _restScale = Vector3.One;
    private TweenHandle _pulse;

    /// <summary>The fraction of the half-screen the arrow keeps inside (default 0.8).</summary>
    public float ScreenBoundOffset { get; set; } = 0.8f;

    /// <summary>The level being played.</summary>
    public IInGameLevelSource? Level { get; set; }

    /// <summary>The arrow image (found among the children).</summary>
    public Image? ArrowImage => _image;

    /// <summary>True while the arrow's pulse runs.</summary>
    public bool IsPulsing => _pulse.IsActive;

    /// <summary>True while the arrow is shown.</summary>
    public bool IsShown => _image is { Enabled: true };

    /// <inheritdoc />
    protected override void Awake()
    {
        _image = SceneObject.GetComponentInChildren<Image>(includeInactive: true);
        if (_image is { } image)
        {
            _restScale = image.Transform.LocalScale;
            image.Enabled = false;
        }
        _mainCamera = Camera.Main;
        TakeScreen();
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (_image is not { } image)
            return;
        if (Display.Width != _screenWidth || Display.Height != _screenHeight)
            TakeScreen();
        if (_mainCamera is null || _mainCamera.IsDestroyed)
            _mainCamera = Camera.Main;
        var enemies = Level is { IsLevelLoaded: true } level ? level.LiveEnemies : null;
        if (_mainCamera is not { } camera || enemies is null || enemies.Count == 0)
        {
            _image.Enabled = false;
            return;
        }
        _aliveEnemies.Clear();
        for (int i = 0; i < enemies.Count; i++)
        {
            if (enemies[i] is { } e && !e.SceneObject.IsDestroyed)
                _aliveEnemies.Add(e.Position);
        }
        if (_aliveEnemies.Count == 0)
        {
            _image.Enabled = false;
            return;
        }
        var screen = Vector3.Zero;
        for (int i = 0; i < _aliveEnemies.Count; i++)
        {
            screen = OffScreenIndicatorHelper.GetScreenPosition(camera, _aliveEnemies[i]);
            if (OffScreenIndicatorHelper.IsTargetVisible(screen))
            {
                _image.Enabled = false;
                return;
            }
        }
        Place(image, screen);
        image.Enabled = true;
        // Disposing of a level kills every tween, this pulse too; it starts again whenever the arrow is next shown.
        if (!_pulse.IsActive)
            Pulse(image.Transform);
    }

    private void Pulse(Transform t)
    {
        t.LocalScale = _restScale;
        _pulse = new TweenHandle(t.TweenScale(_restScale - new Vector3(0.3f), 0.5f).SetEase(Ease.InOutFlash).SetLoops(-1, LoopType.Yoyo));
    }

    private void Place(Image image, Vector3 screen)
    {
        float angle = 0f;
        OffScreenIndicatorHelper.GetArrowIndicatorPositionAndAngle(ref screen, ref angle, _screenCentre, _screenBounds);
        var rect = image.RectTransform;
        rect.ScreenPosition = new Vector2(screen.X, screen.Y);
        // The arrow picture points right (angle 0); turn it toward the target.
        rect.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
    }

    private void TakeScreen()
    {
        _screenWidth = Display.Width;
        _screenHeight = Display.Height;
        _screenCentre = new Vector3(_screenWidth / 2f, _screenHeight / 2f, 0f);
        _screenBounds = new Vector3(_screenWidth / 2f * ScreenBoundOffset, _screenHeight / 2f * ScreenBoundOffset, 0f);
    }
}
