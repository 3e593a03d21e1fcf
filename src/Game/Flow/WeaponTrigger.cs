using Quillmoor.Game.Combat;
using Quillmoor.Game.Content.Audio;

namespace Quillmoor.Game.Flow;

/// <summary>
/// A weapon lying on a pedestal: the gunman walking in takes it into his hands by his usual rule (a two-handed one
/// takes both hands, a one-handed one fills an empty hand or replaces the weaker weapon).
/// </summary>
public sealed class WeaponTrigger : InteractableBase<PlayerBehaviour>
{
    /// <summary>The weapon template handed over (authored).</summary>
    public WeaponBehaviour? WeaponBehaviour { get; set; }

    /// <summary>The flash left where it was taken (authored; optional).</summary>
    public PickupBurst? Burst { get; set; }

    protected override void TriggerEnter(PlayerBehaviour unit)
    {
        if (!unit.IsAlive)
            return;
        if (WeaponBehaviour is null)
        {
            Quillmoor.Engine.Diagnostics.Log.Error($"WeaponTrigger '{Name}' has no weapon to give.");
            return;
        }
        unit.EquipWeapon(WeaponBehaviour);
        Burst?.Release();
        GameSounds.Play(SoundId.PickupOrb);
    }

    protected override void TriggerExit(PlayerBehaviour unit)
    {
    }
}
