using System.Collections;
using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Routines;

namespace Quillmoor.Game.Flow;

/// <summary>
/// The flash a pickup leaves where it was taken. It rides on the pickup until then; taken, it leaves the pickup (which
/// is about to go), plays its effects once where it stands and removes itself when they are over.
/// </summary>
public sealed class PickupBurst : SceneComponent
{
    /// <summary>Seconds it stays after the pick-up, long enough for its particles to die (authored).</summary>
    public float Lifetime { get; set; } = 1.2f;

    /// <summary>True once it has left its pickup.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Leaves the pickup for the pickup's parent, keeping its place, and plays.</summary>
    public void Release()
    {
        if (IsReleased)
            return;
        IsReleased = true;
        var pickup = Transform.Parent;
        Transform.SetParent(pickup?.Parent, worldPositionStays: true);
        foreach (var effect in SceneObject.GetComponentsInChildren<ParticleEffect>())
        {
            effect.Stop(clear: true);
            effect.Play();
        }
        StartRoutine(Expire());
    }

    private IEnumerator Expire()
    {
        yield return new WaitForSeconds(Lifetime);
        SceneObject.Destroy();
    }
}
