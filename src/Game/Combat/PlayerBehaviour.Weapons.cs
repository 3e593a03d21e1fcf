/*
 * Keeps the gunman's two weapon slots and the saved weapon ids in step. EquipWeapon chooses a slot
 * from the new weapon's type and what is already held, clears what must go, and puts a copy of the
 * template there. It then shares the bonuses and sets the default pose that the target search
 * falls back on. Each copy is subscribed to the reload handler when it enters a slot and
 * unsubscribed when it leaves or the level ends.
 */
using Quillmoor.Engine;
using Quillmoor.Game.Data;
using Quillmoor.Game.Upgrades;

namespace Quillmoor.Game.Combat;

// The gunman's weapons: equipping them into his hands and handing them out.
public sealed partial class PlayerBehaviour
{
    /// <summary>Takes a copy of the weapon template into the hands (see the rules on the type).</summary>
    public void EquipWeapon(WeaponBehaviour weaponBehaviour)
    {
        CharacterWeaponState newDefault;
        var saved = PlayerData.CurrentWeapons;
        EnsureSavedSlots(saved);
        if (weaponBehaviour.GetWeaponType() == WeaponType.TwoHanded)
        {
            // A two-handed weapon takes slot 0 and needs slot 1 empty, so both hands are cleared
            // first.
            for (int i = 0; i < 2; i++)
                RemoveWeapon(i);
            var parent = TwoHandedWeaponPosition ?? Transform;
            var copy = Templates.Instantiate(weaponBehaviour, parent);
            copy.WeaponReload += _onWeaponReload;
            if (_projectileFactory is not null)
                copy.SetUpWeapon(_projectileFactory);
            _equippedWeapons[0] = copy;
            _equippedWeapons[1] = null;
            saved[0] = weaponBehaviour.WeaponData.Id;
            saved[1] = 0;
            newDefault = CharacterWeaponState.TwoHanded;
        }
        else if (_equippedWeapons[0] is { } held && held.GetWeaponType() == WeaponType.TwoHanded)
        {
            RemoveWeapon(0);
            _equippedWeapons[1] = null;
            saved[1] = 0;
            SetWeapon(0, weaponBehaviour);
            newDefault = CharacterWeaponState.OneHanded;
        }
        else if (_equippedWeapons[0] is not { } first)
        {
            SetWeapon(0, weaponBehaviour);
            newDefault = _equippedWeapons[1] is null ? CharacterWeaponState.OneHanded : CharacterWeaponState.DualWield;
        }
        else if (_equippedWeapons[1] is not { } second)
        {
            SetWeapon(1, weaponBehaviour);
            newDefault = CharacterWeaponState.DualWield;
        }
        else
        {
            newDefault = CharacterWeaponState.DualWield;
            float level = weaponBehaviour.WeaponData.WeaponLevel;
            float level0 = first.WeaponData.WeaponLevel;
            float level1 = second.WeaponData.WeaponLevel;
            // The right hand goes first if its weapon is below the new level, then the left;
            // otherwise the lower of the two goes, the right on a tie. Held levels 3 and 2 with a
            // new 3 give slot 1; held 2 and 1 with a new 5 give slot 0.
            int slot = level0 < level ? 0 : level1 < level ? 1 : level1 < level0 ? 1 : 0;
            RemoveWeapon(slot);
            SetWeapon(slot, weaponBehaviour);
        }
        // Runs once the slots are filled, so the new copy gets the bonuses and its reload line is
        // prepared.
        ShareBonusStats();
        DefaultEquippedState = newDefault;
        // The one-handed poses wait for the next target search to show them.
        if (newDefault == CharacterWeaponState.TwoHanded)
            SwitchWeaponStates(CharacterWeaponState.TwoHanded);
    }

    private static void EnsureSavedSlots(Quillmoor.Game.Data.ObservableList<int> saved)
    {
        while (saved.Count < 2)
            saved.Add(0);
    }

    /// <summary>
    /// Expects an empty slot and a saved list already padded to two entries.
    /// </summary>
    private void SetWeapon(int slot, WeaponBehaviour template)
    {
        PlayerData.CurrentWeapons[slot] = template.WeaponData.Id;
        var parent = Hands.Length > slot && Hands[slot] is { } hand ? hand : Transform;
        var copy = Templates.Instantiate(template, parent);
        if (_projectileFactory is not null)
            copy.SetUpWeapon(_projectileFactory);
        copy.WeaponReload += _onWeaponReload;
        _equippedWeapons[slot] = copy;
    }

    private void RemoveWeapon(int slot)
    {
        if (_equippedWeapons[slot] is not { } weapon)
            return;
        // Unsubscribed before it is destroyed, so a discarded weapon can no longer start a reload
        // pose.
        weapon.WeaponReload -= _onWeaponReload;
        weapon.StopShooting();
        weapon.SceneObject.Destroy();
        _equippedWeapons[slot] = null;
    }

    private void UnsubscribeWeapons()
    {
        // The weapons stay in their slots; a second call finds no handler left and changes
        // nothing.
        foreach (var weapon in _equippedWeapons)
        {
            if (weapon is not null)
                weapon.WeaponReload -= _onWeaponReload;
        }
    }

    public void PlayUpgradeEffect(MajorUpgradeType type) => EffectMaster?.PlayEffect(type);

    public void PlayUpgradeEffect(MinorUpgradeType type) => EffectMaster?.PlayEffect(type);
}
