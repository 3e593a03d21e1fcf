using System.Numerics;
using Game.ZettaTemplates.UI.Common;
using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Content;
using Quillmoor.Game.Data;
using Quillmoor.Game.Flow;
using Quillmoor.Game.Ui;
using Quillmoor.Game.Upgrades;
using Quillmoor.Sdk.Analytics;
using Quillmoor.Sdk.Attribution;
using Quillmoor.Sdk.Hub;
using ZettaNavigation;

namespace Quillmoor.App;

/// <summary>
/// The game's scene: the navigation managers with the game's panels and the SDK's common screens, the backend
/// controller configured from content/hub.json, analytics and attribution, the combat services (object pool,
/// damage numbers, upgrade rules), the level templates of content/Flow/levels.json, the camera rig, the crossfade and
/// the confetti, then the in-game and game controllers; creating the game controller starts the game.
/// </summary>
internal static class MainScene
{
    public const int PanelsOrder = 0;
    public const int PopupsOrder = 10;
    public const int OverlaysOrder = 20;
    public const int CrossfadeOrder = 100;
    public const int PoolSize = 24;

    // Resting bodies and joints Jitter is readied for at load: a floor's rag dolls and the living, with room to spare.
    private const int WarmedPhysicsBodies = 240;

    // Tweens of each kind ready before play: a level's peak (shots, pickups, panels) stays well below it.
    public const int TweenReserve = 48;

    private static readonly Color[] _confettiColours =
    [
        new(1f, 0.35f, 0.35f), new(1f, 0.82f, 0.2f), new(0.35f, 0.85f, 0.45f), new(0.35f, 0.6f, 1f),
    ];

    // One popper's spray of confetti: a short, dense, falling cloud; each popper has its own colour.
    private static readonly ParticleLook _popper = new()
    {
        PlayOnEnable = false, Looping = false, Duration = 0.2f, EmissionRate = 300f, ConeAngle = 22f,
        StartSpeedMin = 7f, StartSpeedMax = 11f, StartLifetimeMin = 1.6f, StartLifetimeMax = 2.4f,
        StartSizeMin = 0.12f, StartSizeMax = 0.22f, EndSizeMultiplier = 0.8f, GravityModifier = 0.7f,
    };

    /// <summary>The scene; <paramref name="hubUrl"/> (the --hub-url option) overrides the backend address.</summary>
    public static SceneDefinition Create(string? hubUrl) => new("Main", () => Build(hubUrl));

    private static void Build(string? hubUrl)
    {
        CombatLayers.NameLayers();
        EngineHost.Current.Tweens.Reserve(TweenReserve);

        // Navigation first: the game controller opens the loading panel when it is created.
        var nav = new SceneObject("Navigation").AddComponent<Nav>();
        var panels = GameScreens.CreateCanvas("Panels", PanelsOrder);
        var panelManager = panels.SceneObject.AddComponent<PanelManager>();
        var popups = GameScreens.CreateCanvas("Popups", PopupsOrder);
        var popupManager = popups.SceneObject.AddComponent<PopupManager>();
        var overlays = GameScreens.CreateCanvas("Overlays", OverlaysOrder);
        var overlayManager = overlays.SceneObject.AddComponent<OverlayManager>();
        nav.PanelManager = panelManager;
        nav.PopupManager = popupManager;
        nav.OverlayManager = overlayManager;
        CommonScreens.AddAll(popupManager, overlayManager);
        BuildDimming(popups.Transform, overlays.Transform);

        // The backend client and the services that report through it.
        CommonUiController.Initialize();
        SettingsPopup.SoundSetting = new PlayerDataSoundSetting();
        var backend = new SceneObject("ZetHub");
        backend.AddComponent(ZetHubSettings.Load(hubUrl).Apply(new ZetHubController()));
        new SceneObject("Analytics").AddComponent<ZetAnalyticsController>();
        new SceneObject("AppsFlyer").AddComponent<ZetHUBAppsFlyerController>();

        // Combat: numbers and templates, the pools and damage numbers, the upgrade rules.
        var combatBalance = CombatBalance.Load();
        var floorBalance = FloorBalance.Load();
        var combat = new CombatTemplates(combatBalance);
        var floors = new FloorTemplates(floorBalance, combat, FloorLook.Load());
        floors.CreateServices(PoolSize);
        Quillmoor.Engine.Physics.Physics.WarmUp(WarmedPhysicsBodies);
        new SceneObject("Audio").AddComponent<GameAudioController>();
        var upgrades = new SceneObject("UpgradeController").AddComponent<UpgradeController>();
        // New weapons are those the gunman does not start with, handed out in the combat file's order.
        var held = new HashSet<WeaponBehaviour>();
        foreach (var name in floorBalance.StartWeapons)
        {
            if (floors.Weapon(name) is { } startWeapon)
                held.Add(startWeapon);
        }
        foreach (var weapon in combat.Weapons)
        {
            if (!held.Contains(weapon.Get<WeaponBehaviour>()))
                upgrades.WeaponBehaviours.Add(weapon.Get<WeaponBehaviour>());
        }

        // The levels, registered at "Levels/Level_" + name.
        var catalog = LevelCatalog.Load();
        foreach (var layout in catalog.Levels)
            Resources.Register(InGameController.LevelPathPrefix + layout.Name, floors.CreateLevel(layout));

        var camera = BuildCameraRig();
        BuildConfetti(camera.Transform);
        BuildCrossfade();

        var inGame = new SceneObject("InGameController").AddComponent<InGameController>();
        inGame.Levels.AddRange(catalog.Names());
        var screens = GameScreens.Build(panelManager, inGame, leaderboard: true);
        inGame.UpgradeChoice = screens.UpgradeChoice;
        new SceneObject("GameController").AddComponent<GameController>();
    }

    private static void BuildDimming(Transform popups, Transform overlays)
    {
        var dimming = UiFactory.CreateImage(popups, "Dimming", new Color(0.02f, 0.03f, 0.06f, 0.72f));
        dimming.RectTransform.Stretch();
        dimming.SceneObject.SetActive(false);
        // Wired before it wakes, as the dimming reads its data then.
        var blackenObject = new SceneObject("Blacken");
        blackenObject.SetActive(false);
        var blacken = blackenObject.AddComponent<BlackenManager>();
        blacken.PopupRoot = popups;
        blacken.OverlayRoot = overlays;
        blacken.BackgroundObject = dimming.SceneObject;
        blacken.BackgroundObjectImage = dimming;
        blackenObject.SetActive(true);
    }

    private static Camera BuildCameraRig()
    {
        var sun = new SceneObject("Sun");
        // The sun leans towards the view, so faces turned to the camera (people, crates) catch more of it than the ground.
        var light = sun.AddComponent<Light>();
        light.AmbientColor = new Color(0.4f, 0.42f, 0.48f);
        light.Intensity = 1f;
        sun.Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f)));

        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearMode = CameraClearMode.SkyGradient;
        camera.FieldOfView = 55f;
        // The swing back from the ride camera (behind the shaft) to the fight camera goes half round the gunman: round
        // him, not through the shaft, and not too fast.
        var brain = cameraObject.AddComponent<CameraBrain>();
        brain.BlendTime = 0.8f;
        brain.BlendPath = CameraBlendPath.AroundTarget;
        cameraObject.Transform.Position = new Vector3(0f, 14f, 12f);
        cameraObject.Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(new Vector3(0f, -1f, -0.8f)));

        var rig = new SceneObject("Camera Rig");
        var controller = rig.AddComponent<CameraController>();
        var follow = new SceneObject("Follow Camera", rig.Transform).AddComponent<VirtualCamera>();
        // Steep (60° down) and 13 m above the floor: no front wall hides the gunman, and the view's near edge stays
        // on the floor while the framing holds it inside the room. It aims from its goal, so it keeps facing −Z
        // (up the screen is forward for the steering) and never turns or rolls while it catches up.
        follow.FollowOffset = new Vector3(0f, 13f, 7.5f);
        follow.LookAtOffset = Vector3.Zero;
        follow.FieldOfView = 45f;
        follow.AimFromGoal = true;
        var close = new SceneObject("Close Camera", rig.Transform).AddComponent<VirtualCamera>();
        close.FollowOffset = new Vector3(0f, 7f, 6f);
        close.LookAtOffset = new Vector3(0f, 0.5f, -1f);
        close.FieldOfView = 55f;
        close.AimFromGoal = true;
        controller.VirtualCameras.Add(follow);
        controller.VirtualCameras.Add(close);
        // The ride seen from behind the shaft, beside it: always outside the rooms, so it never meets a floor slab
        // and no slab stands between it and the cabin.
        var ride = new SceneObject("Ride Camera", rig.Transform).AddComponent<VirtualCamera>();
        ride.FollowOffset = new Vector3(7f, 7f, -9f);
        ride.LookAtOffset = new Vector3(0f, 1f, 0f);
        ride.FollowDamping = 0.15f;
        ride.FieldOfView = 50f;
        ride.AimFromGoal = true;
        ride.Priority = 0;
        var targets = rig.AddComponent<LevelCameraBehaviour>();
        targets.Cameras.Add(close);
        targets.FightCamera = follow;
        targets.RideCamera = ride;
        return camera;
    }

    private static void BuildConfetti(Transform camera)
    {
        var root = new SceneObject("Confetti", camera);
        var confetti = root.AddComponent<ConfettiBehaviour>();
        var left = new List<ParticleEffect>();
        var right = new List<ParticleEffect>();
        for (int i = 0; i < _confettiColours.Length; i++)
        {
            // From the bottom corners of the view, up and inwards (the cone's axis is the node's up).
            left.Add(Popper(root.Transform, "Left " + i, new Vector3(-2.4f, -3.4f, -6.5f), -28f, _confettiColours[i]));
            right.Add(Popper(root.Transform, "Right " + i, new Vector3(2.4f, -3.4f, -6.5f), 28f, _confettiColours[(i + 2) % _confettiColours.Length]));
        }
        confetti.Batches =
        [
            new ConfettiBatch { Confettis = [.. left] },
            new ConfettiBatch { Confettis = [.. right], Delay = 0.25f },
        ];
        confetti.DelayAfterSequence = 2f;
    }

    private static ParticleEffect Popper(Transform parent, string name, Vector3 position, float tilt, Color colour)
    {
        var node = new SceneObject(name, parent);
        node.Transform.LocalPosition = position;
        node.Transform.LocalRotation = Rotation.Euler(0f, 0f, tilt);
        var fx = _popper.InColour(colour).AddTo(node);
        fx.Stop(clear: true);
        return fx;
    }

    private static CrossfadeBehaviour BuildCrossfade()
    {
        var canvas = GameScreens.CreateCanvas("Crossfade Canvas", CrossfadeOrder);
        var image = UiFactory.CreateImage(canvas.Transform, "Crossfade", new Color(0.04f, 0.05f, 0.09f, 1f));
        image.RectTransform.Stretch();
        var crossfade = image.SceneObject.AddComponent<CrossfadeBehaviour>();
        crossfade.CrossfadeIn = 0.45f;
        crossfade.CrossfadeOut = 0.6f;
        return crossfade;
    }
}
