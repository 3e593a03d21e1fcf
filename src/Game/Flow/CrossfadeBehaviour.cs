using Quillmoor.Engine;
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Engine.Tweening;
using Quillmoor.Engine.Ui;

namespace Quillmoor.Game.Flow;

/// <summary>
/// The full-screen fade between levels: fades its image to the designed colour, runs a callback once the screen is
/// covered, and fades back to clear on request. Fades run on real time, so a paused game still loads.
/// </summary>
public sealed class CrossfadeBehaviour : SceneComponent
{
    private static CrossfadeBehaviour? _instance;

    private Image? _image;
    private Color _openColor;
    private Color _closeColor;
    private bool _triggered;

    /// <summary>The scene's crossfade: the first one created (or found, while it was never active); null when the scene has none.</summary>
    public static CrossfadeBehaviour? Instance
    {
        get
        {
            if (_instance is null || _instance.IsDestroyed)
                _instance = Scene.FindFirst<CrossfadeBehaviour>(includeInactive: true);
            return _instance;
        }
    }

    /// <summary>Seconds of the fade to opaque (authored).</summary>
    public float CrossfadeIn { get; set; } = 0.5f;

    /// <summary>Seconds of the fade back to clear from a fully covered screen (authored).</summary>
    public float CrossfadeOut { get; set; } = 0.5f;

    /// <summary>True once a transition has begun.</summary>
    public bool Triggered => _triggered;

    /// <summary>The full-screen image (on this object); null when it has none.</summary>
    public Image? FadeImage => GetImage();

    [ResetOnNewHost]
    internal static void ResetStatics() => _instance = null;

    /// <summary>Covers the screen over <see cref="CrossfadeIn"/> seconds, then calls <paramref name="onCovered"/>.</summary>
    public void BeginTransition(Action? onCovered)
    {
        Log.Info("Begin TRANSITION");
        var image = GetImage();
        if (image is null)
        {
            Log.Error($"Crossfade '{Name}' has no image; the transition goes on without a fade.");
            onCovered?.Invoke();
            return;
        }
        Tweens.Kill(image);
        image.Color = _closeColor;
        _triggered = true;
        SceneObject.SetActive(true);
        Fade(image, _openColor, CrossfadeIn).OnComplete(onCovered);
    }

    /// <summary>
    /// Clears the screen, then deactivates the fade and calls <paramref name="onCleared"/>. The time is
    /// <see cref="CrossfadeOut"/> scaled by the image's current alpha, so a half-covered screen clears in half the time.
    /// </summary>
    public void EndTransition(Action? onCleared = null)
    {
        Log.Info("End TRANSITION");
        var image = GetImage();
        if (image is null)
        {
            onCleared?.Invoke();
            return;
        }
        Tweens.Kill(image);
        Fade(image, _closeColor, CrossfadeOut * image.Color.A).OnComplete(() =>
        {
            SceneObject.SetActive(false);
            onCleared?.Invoke();
        });
    }

    protected override void Awake()
    {
        if (_instance is null || _instance.IsDestroyed)
            _instance = this;
        else if (_instance != this)
        {
            SceneObject.SetActive(false);
            SceneObject.Destroy();
            return;
        }
        if (!_triggered)
            SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_image is not null)
            Tweens.Kill(_image);
        if (_instance == this)
            _instance = null;
    }

    private static Tweener<Color> Fade(Image image, Color to, float duration) =>
        Tweens.To(image, static o => ((Image)o).Color, static (o, v) => ((Image)o).Color = v, to, duration)
            .SetEase(Ease.Linear)
            .SetUpdate(TweenClock.RealTime);

    private Image? GetImage()
    {
        if (_image is not null && !_image.IsDestroyed)
            return _image;
        _image = GetComponent<Image>();
        if (_image is not null)
        {
            _openColor = _image.Color;
            _closeColor = _openColor.WithAlpha(0f);
        }
        return _image;
    }
}
