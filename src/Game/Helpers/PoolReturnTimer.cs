using Quillmoor.Engine;

namespace Quillmoor.Game.Helpers;

/// <summary>
/// Sends its pooled object back to the pool after a while of real time, without a routine or a closure per use
/// (explosions and other short effects are taken many times a fight).
/// </summary>
public sealed class PoolReturnTimer : SceneComponent
{
    private float _returnAt = float.PositiveInfinity;

    /// <summary>True while a return is due.</summary>
    public bool IsPending => !float.IsPositiveInfinity(_returnAt);

    /// <summary>Returns the object to its pool <paramref name="seconds"/> of real time from now; a later call replaces the time.</summary>
    public void ReturnAfter(float seconds) => _returnAt = Time.UnscaledTime + seconds;

    protected override void OnDisable() => _returnAt = float.PositiveInfinity;

    protected override void Update()
    {
        if (Time.UnscaledTime < _returnAt)
            return;
        _returnAt = float.PositiveInfinity;
        SceneObject.DestroyByPooling();
    }
}
