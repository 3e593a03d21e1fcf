using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Tweening;
using Quillmoor.Engine.Ui;

namespace Quillmoor.Game.Ui;

/// <summary>
/// The coin flight: a burst of coin images spreads from a start rectangle, then each coin flies to the counter.
/// The first arrival and the last arrival are reported.
/// </summary>
public sealed class MovingCoinAnimator : SceneComponent
{
    /// <summary>Seconds of the burst.</summary>
    public const float BurstTime = 0.5f;

    /// <summary>Seconds between the starts of two coins' bursts.</summary>
    public const float BurstStagger = 0.05f;

    /// <summary>Seconds a coin rests between its burst and its flight.</summary>
    public const float FlightDelay = 0.2f;

    private RectTransform? _rect;
    private float _duration = 1f;
    private Action? _firstCoinCollected;
    private Action? _lastCoinCollected;
    // Each coin's two completions, made once per coin rather than as closures at every flight.
    private readonly List<Action> _flyActions = new();
    private readonly List<Action> _arriveActions = new();

    /// <summary>The coin images (authored; at least one).</summary>
    public List<Image> Coins { get; } = new();

    /// <summary>The node the coins fly to (authored).</summary>
    public RectTransform? TargetPosition { get; set; }

    /// <summary>Added to the target's position.</summary>
    public Vector2 TargetPositionOffset { get; set; }

    /// <summary>The rectangle the burst starts from.</summary>
    public RectTransform? InitialTransform { get; private set; }

    /// <summary>The flight time.</summary>
    public float GetDuration() => _duration;

    /// <summary>Moves the target node onto <paramref name="target"/>.</summary>
    public void SetTargetPosition(RectTransform target)
    {
        if (TargetPosition is { } t)
            t.ScreenPosition = target.ScreenPosition;
    }

    /// <summary>Sets the rectangle the burst starts from.</summary>
    public void SetInitialTransform(RectTransform initial) => InitialTransform = initial;

    /// <summary>Flies every coin; <paramref name="onFirstCoinCollected"/> runs at the first arrival, <paramref name="onLastCoinCollected"/> at the last.</summary>
    public void Move(Action? onFirstCoinCollected = null, Action? onLastCoinCollected = null)
    {
        _firstCoinCollected = onFirstCoinCollected;
        _lastCoinCollected = onLastCoinCollected;
        _rect ??= GetComponent<RectTransform>();
        if (Coins.Count == 0)
        {
            // Nothing to fly: the reward must still be paid and the caller told.
            Quillmoor.Engine.Diagnostics.Log.Error("MovingCoinAnimator has no coin images; the coins are paid without a flight.");
            onFirstCoinCollected?.Invoke();
            onLastCoinCollected?.Invoke();
            return;
        }
        for (int i = 0; i < Coins.Count; i++)
        {
            var coin = Coins[i];
            Tweens.KillHierarchy(coin.Transform);
            coin.RectTransform.AnchoredPosition = Vector2.Zero;
            coin.Transform.LocalScale = Vector3.One;
        }
        if (_rect is not null && InitialTransform is { } start)
            _rect.ScreenPosition = start.ScreenPosition;
        while (_flyActions.Count < Coins.Count)
        {
            int index = _flyActions.Count;
            _flyActions.Add(() => Fly(index));
            _arriveActions.Add(() => Arrived(index));
        }
        for (int i = 0; i < Coins.Count; i++)
        {
            var coin = Coins[i];
            coin.SceneObject.SetActive(true);
            var spread = new Vector2(Rng.Range(-150, 150), Rng.Range(-150, 150));
            Tweens.To(coin.RectTransform, static o => ((RectTransform)o).AnchoredPosition,
                    static (o, v) => ((RectTransform)o).AnchoredPosition = v, spread, BurstTime)
                .SetDelay(BurstStagger * (i + 1))
                .OnComplete(_flyActions[i]);
        }
    }

    private void Fly(int index)
    {
        if (index >= Coins.Count)
            return;
        var coin = Coins[index];
        _duration = 1f;
        var end = (TargetPosition?.ScreenPosition ?? coin.RectTransform.ScreenPosition) + TargetPositionOffset;
        Tweens.To(coin.RectTransform, static o => ((RectTransform)o).ScreenPosition,
                static (o, v) => ((RectTransform)o).ScreenPosition = v, end, _duration)
            .SetEase(Ease.InSine).SetDelay(FlightDelay)
            .OnComplete(_arriveActions[index]);
    }

    private void Arrived(int index)
    {
        if (index >= Coins.Count)
            return;
        var coin = Coins[index];
        coin.SceneObject.SetActive(false);
        Tweens.KillHierarchy(coin.Transform);
        if (index == 0)
            _firstCoinCollected?.Invoke();
        if (index == Coins.Count - 1)
            _lastCoinCollected?.Invoke();
    }
}
