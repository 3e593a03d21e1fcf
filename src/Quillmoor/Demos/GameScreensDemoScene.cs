/*
 * Build sets up navigation, a stage of plain shapes and the screens, then passes them to a
 * GameScreensDemoDriver, which runs the demo from there. BuildFloor makes the stage and returns
 * the floor, the player and the enemies. The floor links the stage to the screens: it lists the
 * enemies and raises the floor-completed event when the driver calls Complete. Both the driver and
 * the two virtual cameras hold the player's transform, so joystick movement carries the view
 * along.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Ui;
using ZettaNavigation;

namespace Quillmoor.App.Demos;

/// <summary>
/// The game's screens over a placeholder floor: the loading panel, the drag tutorial at a level's start, the HUD with
/// hit-point bars, the floor-cleared banner, the enemy arrow, and the game-over panel won and lost. A scripted tour
/// walks through them (<see cref="GameScreensDemoDriver"/>).
/// </summary>
internal static class GameScreensDemoScene
{
    public static SceneDefinition Definition { get; } = new("GameScreensDemo", () => Build(tour: true));

    /// <summary>
    /// With tour false the driver still opens the loading panel and moves the player by joystick,
    /// but its Update returns before the script, so no later screen is opened by it.
    /// </summary>
    public static void Build(bool tour)
    {
        var navObject = new SceneObject("Navigation");
        var nav = navObject.AddComponent<Nav>();
        var panels = GameScreens.CreateCanvas("Panels", 0);
        var panelManager = panels.SceneObject.AddComponent<PanelManager>();
        // Set before the driver is created, since the driver's Start opens the loading panel
        // through Nav.Panel.
        nav.PanelManager = panelManager;

        // The floor has to exist before the screens, which take it as their level source.
        var floor = BuildFloor(out var player, out var enemies);
        var screens = GameScreens.Build(panelManager, floor);

        new SceneObject("Demo").AddComponent(new GameScreensDemoDriver
        {
            Screens = screens,
            Floor = floor,
            Player = player,
            Enemies = enemies,
            Tour = tour,
        });
    }

    private static DemoFloor BuildFloor(out Transform player, out List<Transform> enemies)
    {
        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>().AmbientColor = new Color(0.4f, 0.42f, 0.5f);
        sun.Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f)));

        var level = new SceneObject("Placeholder Floor");
        var floor = level.AddComponent<DemoFloor>();
        // Covers x = -7 to 7 and z = -13 to 5 with its top at y = 0. The walls are centred on the
        // side and back edges, so their inner faces lie 0.25 inside; the front stays open towards
        // the follow camera.
        Prop(level.Transform, "Ground", PrimitiveType.Box, new Color(0.46f, 0.44f, 0.5f), new Vector3(0f, -0.25f, -4f), new Vector3(14f, 0.5f, 18f));
        Prop(level.Transform, "Back Wall", PrimitiveType.Box, new Color(0.62f, 0.55f, 0.5f), new Vector3(0f, 1.5f, -13f), new Vector3(14f, 3f, 0.5f));
        Prop(level.Transform, "Left Wall", PrimitiveType.Box, new Color(0.56f, 0.5f, 0.47f), new Vector3(-7f, 1.5f, -4f), new Vector3(0.5f, 3f, 18f));
        Prop(level.Transform, "Right Wall", PrimitiveType.Box, new Color(0.56f, 0.5f, 0.47f), new Vector3(7f, 1.5f, -4f), new Vector3(0.5f, 3f, 18f));
        // A crate's centre height is half its size, 0.6 for 1.2, which rests it on the ground;
        // change both together.
        Prop(level.Transform, "Crate A", PrimitiveType.Box, new Color(0.72f, 0.5f, 0.28f), new Vector3(-3.5f, 0.6f, -6f), new Vector3(1.2f));
        Prop(level.Transform, "Crate B", PrimitiveType.Box, new Color(0.72f, 0.5f, 0.28f), new Vector3(4f, 0.5f, -2f), new Vector3(1f));
        Prop(level.Transform, "Elevator", PrimitiveType.Box, new Color(0.3f, 0.75f, 0.85f), new Vector3(0f, 0.05f, -11.5f), new Vector3(3f, 0.1f, 2f));

        var hero = Prop(level.Transform, "Gunman", PrimitiveType.Capsule, new Color(0.25f, 0.5f, 0.95f), new Vector3(0f, 1f, 1f), new Vector3(0.9f, 1f, 0.9f));
        hero.AddComponent<BlobShadow>().Radius = 0.55f;
        GameScreens.CreateHpBar(hero.Transform, 1.45f, new Color(0.35f, 0.9f, 0.4f)).Fill(0.8f);
        player = hero.Transform;

        enemies = new List<Transform>();
        Vector3[] spots = [new(-3f, 1f, -4f), new(2.5f, 1f, -6.5f), new(-0.5f, 1f, -9f)];
        // Paired with spots by index, so the two arrays must keep the same length: the second
        // enemy, at (2.5, 1, -6.5), shows its bar at 0.55.
        float[] health = [1f, 0.55f, 0.25f];
        for (int i = 0; i < spots.Length; i++)
        {
            var enemy = Prop(level.Transform, "Enemy " + (i + 1), PrimitiveType.Capsule, new Color(0.85f, 0.25f, 0.22f), spots[i], new Vector3(0.9f, 1f, 0.9f));
            enemy.AddComponent<BlobShadow>().Radius = 0.55f;
            GameScreens.CreateHpBar(enemy.Transform, 1.45f, new Color(0.95f, 0.3f, 0.25f)).Fill(health[i]);
            // The same transform goes into two separate lists, the floor's own, exposed as
            // LiveEnemies, and the one handed to the driver. An enemy added to one does not appear
            // in the other.
            floor.AddEnemy(enemy.Transform);
            enemies.Add(enemy.Transform);
        }

        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.ClearMode = CameraClearMode.SkyGradient;
        cam.FieldOfView = 55f;
        camera.AddComponent<CameraBrain>();
        var rig = new SceneObject("Camera Rig");
        var controller = rig.AddComponent<CameraController>();
        var follow = new SceneObject("Follow Camera", rig.Transform).AddComponent<VirtualCamera>();
        follow.Follow = player;
        follow.LookAt = player;
        // From 10 above and 7 behind the player, the view points towards -Z, where the enemies
        // stand: the player starts at z = 1 and they are at -4, -6.5 and -9.
        follow.FollowOffset = new Vector3(0f, 10f, 7f);
        follow.LookAtOffset = new Vector3(0f, 0f, -1.5f);
        follow.FieldOfView = 55f;
        var away = new SceneObject("Side Camera", rig.Transform).AddComponent<VirtualCamera>();
        away.Follow = player;
        away.LookAt = player;
        away.FollowOffset = new Vector3(-3f, 6f, 1f);
        // Seen from the offset (-3, 6, 1), this aim point lies 11 units along +X but only 1 along
        // Z, so the view turns away from the enemies on the -Z side.
        away.LookAtOffset = new Vector3(8f, -1f, 2f);
        away.FieldOfView = 55f;
        // The order matters, because the driver picks cameras by index: it sets CurrentIndex to 1
        // at TurnAwayAt, for the side view, and back to 0 at WonAt.
        controller.VirtualCameras.Add(follow);
        controller.VirtualCameras.Add(away);
        return floor;
    }

    /// <summary>
    /// Gives the object a renderer but no collider, so a prop is only there to be seen. The driver
    /// moves the player by writing its position directly, without asking what stands in the way.
    /// </summary>
    private static SceneObject Prop(Transform parent, string name, PrimitiveType type, Color color, Vector3 position, Vector3 scale)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<MeshRenderer>().Set(type, color);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        return obj;
    }
}
