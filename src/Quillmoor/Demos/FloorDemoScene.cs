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
/// steered by <see cref="FloorDemoPilot"/> (or the keyboard) with his combat drone, a sun and a camera that follows him from above and
/// behind, up the elevator shaft too.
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

        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.AmbientColor = new Color(0.4f, 0.42f, 0.48f);
        light.Intensity = 1f;
        sun.Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f)));

        if (Templates.Instantiate(templates.Level).GetComponent<LevelBehaviour>() is not { PlayerBehaviour: { } gunman } level)
        {
            Log.Error("Floor demo: the level template built no level with a gunman; the scene stays empty.");
            return;
        }

        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.ClearMode = CameraClearMode.SkyGradient;
        cam.SkyColor = new Color(0.38f, 0.62f, 0.95f);
        cam.HorizonColor = new Color(0.86f, 0.93f, 1f);
        cam.FieldOfView = 45f;
        camera.AddComponent<CameraBrain>();
        var rig = new SceneObject("Follow Camera").AddComponent<VirtualCamera>();
        rig.Follow = gunman.Transform;
        rig.LookAt = gunman.Transform;
        rig.FollowOffset = new Vector3(0f, 14f, 6.5f);
        rig.LookAtOffset = new Vector3(0f, 0f, -0.5f);
        rig.FollowDamping = 0.3f;
        rig.FieldOfView = 45f;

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

        // The demo fights with the combat drone: its upgrade is granted as the choice screen would.
        new SceneObject("Upgrades").AddComponent<UpgradeController>().Upgrade(MainUpgradeType.Major, MajorUpgradeType.DroneRobot);
    }
}
