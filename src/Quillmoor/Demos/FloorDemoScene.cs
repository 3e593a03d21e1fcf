using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Engine.Rendering;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Content;
using Quillmoor.Game.Flow;
using Quillmoor.Game.Upgrades;

namespace Quillmoor.App.Demos;

/// <summary>
/// The floor fight on the program's --scene floor: the two-floor building from the content files, its gunman
/// steered by <see cref="FloorDemoPilot"/> (or the keyboard) with his combat drone, a sun and a camera that follows
/// him from above and behind, up the elevator shaft too. One pickup of each kind lies in the first room on his way in.
/// </summary>
internal static class FloorDemoScene
{
    public static SceneDefinition Definition { get; } = new("FloorDemo", Build);

    private static void Build()
    {
        CombatLayers.NameLayers();
        var combat = new CombatTemplates(CombatBalance.Load());
        var templates = new FloorTemplates(FloorBalance.Load(), combat, FloorLook.Load());
        templates.CreateServices();

        DemoStage.AddSun();

        if (Templates.Instantiate(templates.Level).GetComponent<LevelBehaviour>() is not { PlayerBehaviour: { } gunman } level)
        {
            Log.Error("Floor demo: the level template built no level with a gunman; the scene stays empty.");
            return;
        }

        float front = -templates.Balance.RoomHalfDepth + 3.5f;
        Place(templates.Pickups.FirstAidKit, level, new Vector3(-4.5f, 0f, front + 1f));
        Place(templates.Pickups.UpgradeOrb, level, new Vector3(-1.8f, 0f, front + 4f));
        if (templates.WeaponPickup("Shotgun") is { } shotgun)
            Place(shotgun, level, new Vector3(2f, 0f, front + 4.5f));

        DemoStage.AddFollowCamera(gunman.Transform, new Vector3(0f, 14f, 6.5f));

        // While the elevator rides, a view from behind the shaft shows the cabin climbing between the stacked floors.
        var ride = new SceneObject("Ride Camera").AddComponent<VirtualCamera>();
        ride.Follow = gunman.Transform;
        ride.LookAt = gunman.Transform;
        ride.FollowOffset = new Vector3(9f, 4.5f, -12f);
        ride.LookAtOffset = new Vector3(0f, 0.3f, 2f);
        ride.FollowDamping = 0.2f;
        ride.FieldOfView = 48f;
        ride.Priority = 0;

        new SceneObject("Pilot").AddComponent(new FloorDemoPilot { Level = level, RideCamera = ride });

        // The demo fights with the combat drone (its upgrade granted as the choice screen would); orbs, without a
        // choice screen, grant through the same rules.
        new SceneObject("Upgrades").AddComponent<UpgradeController>().Upgrade(MainUpgradeType.Major, MajorUpgradeType.DroneRobot);
    }

    private static void Place(ObjectTemplate pickup, LevelBehaviour level, Vector3 at) =>
        Templates.Instantiate(pickup, level.Transform).Transform.LocalPosition = at;
}
