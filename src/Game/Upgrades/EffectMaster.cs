using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Game.Upgrades;

/// <summary>The particle effects on the gunman that accompany upgrades and pickups.</summary>
public sealed class EffectMaster : SceneComponent
{
    /// <summary>Played for any major upgrade (authored).</summary>
    public ParticleEffect? MajorUpgradeEffect { get; set; }

    /// <summary>Played for any minor upgrade (authored).</summary>
    public ParticleEffect? MinorUpgradeEffect { get; set; }

    /// <summary>Played when a first-aid kit heals (authored).</summary>
    public ParticleEffect? FirstAidEffect { get; set; }

    /// <summary>Played when an upgrade orb is picked up (authored).</summary>
    public ParticleEffect? PickUpEffectParticles { get; set; }

    /// <summary>Plays the major-upgrade effect.</summary>
    public void PlayEffect(MajorUpgradeType type) => MajorUpgradeEffect?.Play();

    /// <summary>Plays the minor-upgrade effect.</summary>
    public void PlayEffect(MinorUpgradeType type) => MinorUpgradeEffect?.Play();

    /// <summary>Plays the first-aid effect.</summary>
    public void PlayEffect() => FirstAidEffect?.Play();

    /// <summary>Plays the orb's pick-up effect.</summary>
    public void PickUpEffect() => PickUpEffectParticles?.Play();
}
