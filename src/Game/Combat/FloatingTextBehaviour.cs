using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Tweening;
using Quillmoor.Game.Flow;
using Quillmoor.Game.Helpers;

namespace Quillmoor.Game.Combat;

/// <summary>A pooled damage number: a world-space text that faces the camera, rises, fades and returns to its pool.</summary>
public sealed class FloatingTextBehaviour : SceneComponent
{
    private WorldText? _text;
    private System.Numerics.Vector3 _initialScale;
    private Action<bool>? _onLevelCompleted;

    /// <summary>The text component (authored; found on the object or below it when left empty).</summary>
    public WorldText? Text
    {
        get => _text;
        set => _text = value;
    }

    /// <summary>The local scale recorded at creation.</summary>
    public System.Numerics.Vector3 InitialScale => _initialScale;

    /// <summary>The text's alpha; what the fade animates.</summary>
    public float Alpha
    {
        get => _text?.Color.A ?? 0f;
        set
        {
            if (_text is not null)
                _text.Color = _text.Color with { A = value };
        }
    }

    /// <summary>Run when the rise-and-fade sequence completes: resets the number and returns it to its pool.</summary>
    internal Action? OnSequenceCompleted { get; private set; }

    protected override void Awake()
    {
        _text ??= GetComponentInChildren<WorldText>(true);
        _initialScale = Transform.LocalScale;
        OnSequenceCompleted = ReturnToPool;
        _onLevelCompleted = OnLevelCompleted;
        LevelBehaviour.Completed += _onLevelCompleted;
    }

    protected override void OnDestroy()
    {
        if (_onLevelCompleted is not null)
            LevelBehaviour.Completed -= _onLevelCompleted;
    }

    /// <summary>Sets the text and its colour (alpha included, which undoes an earlier fade).</summary>
    public void SetText(string text, Color color)
    {
        if (_text is null)
            return;
        _text.Text = text;
        _text.Color = color;
    }

    /// <summary>Puts the local scale back to the one recorded at creation.</summary>
    public void ResetText() => Transform.LocalScale = _initialScale;

    private void ReturnToPool()
    {
        ResetText();
        SceneObject.DestroyByPooling();
    }

    private void OnLevelCompleted(bool isSuccess)
    {
        // Idle copies sit in the pool already; only numbers in the air go back.
        if (!SceneObject.ActiveInHierarchy)
            return;
        Tweens.Kill(Transform);
        Tweens.Kill(this);
        if (_text is not null)
            Tweens.Kill(_text);
        ResetText();
        SceneObject.DestroyByPooling();
    }
}
