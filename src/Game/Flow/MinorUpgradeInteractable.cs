using Quillmoor.Engine;
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Content.Audio;
using Quillmoor.Game.Upgrades;
using ZettaCoroutine;

namespace Quillmoor.Game.Flow;

/// <summary>
/// The upgrade orb enemies drop. The gunman walking in opens the level's minor-upgrade choice as soon as no other
/// choice is open, so orbs taken in quick succession open one choice after another; the wait runs on the scheduler,
/// since the orb itself is gone by then. A level without a choice screen grants the first minor upgrade allowed.
/// </summary>
public sealed class MinorUpgradeInteractable : InteractableBase<PlayerBehaviour>
{
    /// <summary>The flash left where it was taken (authored; optional).</summary>
    public PickupBurst? Burst { get; set; }

    protected override void TriggerEnter(PlayerBehaviour unit)
    {
        // The orb lies under the level that dropped it; a loose one asks the gunman's level.
        var found = GetComponentInParent<LevelBehaviour>(includeInactive: true)
            ?? unit.GetComponentInParent<LevelBehaviour>(includeInactive: true)
            ?? Scene.FindFirst<LevelBehaviour>(includeInactive: true);
        var player = found?.PlayerBehaviour ?? unit;
        Burst?.Release();
        GameSounds.Play(SoundId.PickupOrb);
        if (found is not { UpgradeChoice: { } choice } level)
        {
            GrantWithoutChoice(player);
            return;
        }
        CoroutineController.DoAfterCondition(
            () => !choice.IsUpgradingNow || !SceneObject.Exists(level.SceneObject),
            () => OpenChoice(level, choice, player));
    }

    protected override void TriggerExit(PlayerBehaviour unit)
    {
    }

    private static void OpenChoice(LevelBehaviour level, IUpgradeChoice choice, PlayerBehaviour player)
    {
        // The level was left (or lost) while the orb waited for the open choice: there is nothing to upgrade any more.
        if (!SceneObject.Exists(level.SceneObject) || !player.IsAlive)
            return;
        if (!choice.TryOpen(MainUpgradeType.Minor))
            Log.Warning("MinorUpgradeInteractable: the minor-upgrade choice did not open; the orb is spent.");
        PickUpEffect(player);
    }

    private static void GrantWithoutChoice(PlayerBehaviour player)
    {
        if (UpgradeController.Instance is not { } upgrades)
        {
            Log.Error("MinorUpgradeInteractable: there is neither an upgrade choice nor an upgrade controller; the orb gives nothing.");
            return;
        }
        var available = upgrades.GetAvailableUpgrades(MainUpgradeType.Minor);
        if (available.Count == 0)
        {
            Log.Info("MinorUpgradeInteractable: no upgrade choice screen, and no minor upgrade is left to grant.");
            return;
        }
        var first = (MinorUpgradeType)available[0];
        Log.Info($"MinorUpgradeInteractable: no upgrade choice screen; {first} is granted.");
        upgrades.Upgrade(MainUpgradeType.Minor, first);
        PickUpEffect(player);
    }

    private static void PickUpEffect(PlayerBehaviour player)
    {
        if (SceneObject.Exists(player.SceneObject))
            player.EffectMaster?.PickUpEffect();
    }
}
