using Quillmoor.Engine;
using Quillmoor.Engine.Tweening;
using Quillmoor.Engine.Ui;
using ZettaCoroutine;

namespace Quillmoor.Game.Flow;

/// <summary>
/// A hint on screen (a hand picture and a text) that stays up, animating, until the player touches the screen or
/// the hint is stopped. Hidden while idle.
/// </summary>
public abstract class TutorialBase : SceneComponent
{
    private int _run;

    /// <summary>The hand picture (authored).</summary>
    public Transform? HandImage { get; set; }

    /// <summary>The text label (authored).</summary>
    public Text? Text { get; set; }

    /// <summary>The speed of the current run's animation.</summary>
    public float SpeedMultiplier { get; set; } = 1f;

    /// <summary>Set when the player has answered the hint; the hint then hides and completes.</summary>
    public bool IsClicked { get; set; }

    /// <summary>True from <see cref="Animate"/> until the completion ran.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Shows the hint and completes once <see cref="IsClicked"/> is set.</summary>
    public virtual void Animate(Action onComplete, string text, float speedMultiplier)
    {
        IsClicked = false;
        IsRunning = true;
        SceneObject.SetActive(true);
        SpeedMultiplier = speedMultiplier;
        if (!string.IsNullOrEmpty(text) && Text is { } label)
            label.Value = text;
        int run = ++_run;
        CoroutineController.DoAfterCondition(() => IsClicked || run != _run, () =>
        {
            if (run != _run)
                return;
            IsRunning = false;
            StopListening();
            SceneObject.SetActive(false);
            if (HandImage is { } hand)
                Tweens.KillHierarchy(hand, complete: true);
            Tweens.KillHierarchy(Transform, complete: true);
            onComplete();
        });
    }

    /// <summary>Answers the hint: it hides and completes on the next frame.</summary>
    public virtual void OnFinish() => IsClicked = true;

    /// <summary>Drops the subscriptions of the run; called when the hint completes.</summary>
    protected virtual void StopListening()
    {
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        _run++;
        StopListening();
    }
}
