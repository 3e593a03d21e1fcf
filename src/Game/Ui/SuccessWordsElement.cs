/*
 * Animates praise words on one text object: Awake fills the word list, Start hides the text, and
 * each ShootRandomWord call replaces the running animation, whose handle is kept so that OnDestroy
 * can kill it.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Tweening;
using Quillmoor.Engine.Ui;

namespace Quillmoor.Game.Ui;

/// <summary>A word of praise that pops in, stays a second and pops out.</summary>
public sealed class SuccessWordsElement : SceneComponent
{
    private readonly List<string> _successWords = new();
    private TweenHandle _successWordTween;

    /// <summary>The word's text (authored).</summary>
    public Text? SuccessWord { get; set; }

    /// <summary>The words to pick from.</summary>
    public IReadOnlyList<string> SuccessWords => _successWords;

    /// <inheritdoc />
    protected override void Awake() => _successWords.AddRange(["Great", "Excellent", "Perfect", "Amazing", "VeryGood"]);

    /// <inheritdoc />
    protected override void Start() => SuccessWord?.SceneObject.SetActive(false);

    /// <summary>Shows one of the words, picked at random.</summary>
    public void ShootRandomWord(Action? onStartAction = null, Action? onCompleteAction = null)
    {
        // With no text set, the call ends here and neither callback runs.
        if (SuccessWord is not { } word)
            return;
        word.Value = _successWords[Rng.Range(0, _successWords.Count)];
        var t = word.Transform;
        // Zeroed before activation so the word doesn't show at its old size before growing.
        t.LocalScale = Vector3.Zero;
        word.SceneObject.SetActive(true);
        // An earlier word may still be animating; left running, it would drive the same scale and
        // hide the new word early.
        _successWordTween.Kill();
        Tweens.Kill(t);
        var sequence = Tweens.Sequence().SetTarget(t);
        sequence.Append(t.TweenScale(Vector3.One, 0.5f).SetEase(Ease.OutBack).OnStart(onStartAction));
        // Growing 0.5 s, holding 1 s and shrinking 0.5 s make 2 s in all.
        sequence.AppendInterval(1f);
        sequence.Append(t.TweenScale(Vector3.Zero, 0.5f).SetEase(Ease.InBack));
        sequence.OnComplete(() =>
        {
            onCompleteAction?.Invoke();
            word.SceneObject.SetActive(false);
        });
        _successWordTween = sequence;
    }

    /// <inheritdoc />
    protected override void OnDestroy() => _successWordTween.Kill();
}
