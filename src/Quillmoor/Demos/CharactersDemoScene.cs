/*
 * Sets up a fixed stage once and hands a CharactersDemoDriver the means to fill it. Build lays out
 * the light, floor and camera, then gives the driver a delegate that makes the row of figures and
 * wires the HUD to its methods. The driver runs that delegate from its Start and again on every
 * reset, under a new parent object, so figures are disposable while the stage, HUD and clip sets
 * stay. Each figure holds two skeletons, one animated and one inactive rag doll, which its
 * CharacterFigure swaps when it drops.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Animation;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Content;
using Quillmoor.Game.Content.Animation;

namespace Quillmoor.App.Demos;

/// <summary>
/// The characters and their clips: the gunman, each enemy kind of the floor data and the boss stand in a row on a
/// lit floor, seen from a three-quarter view, all stepping through their clips together with each clip's name over
/// its figure; they can drop as rag dolls and be stood up again.
/// </summary>
internal static class CharactersDemoScene
{
    /// <summary>
    /// Distance between neighbouring figures along X; the floor stripes use it too, so both move
    /// together when it changes.
    /// </summary>
    public const float Spacing = 2.3f;
    /// <summary>
    /// Extra height for the labels of every second figure.
    /// </summary>
    private const float LabelLift = 0.6f;

    private static readonly Color _ink = new(0.95f, 0.96f, 1f);
    private static readonly Color _panel = new(0.08f, 0.1f, 0.16f, 0.85f);
    private static readonly Color _accent = new(0.98f, 0.7f, 0.22f);
    private static readonly Color _button = new(0.33f, 0.39f, 0.52f);
    private static readonly Color _danger = new(0.85f, 0.3f, 0.3f);
    private static readonly Color _go = new(0.27f, 0.67f, 0.4f);

    public static SceneDefinition Definition { get; } = new("CharactersDemo", Build);

    private static void Build()
    {
        CombatLayers.NameLayers();
        var look = FloorLook.Load();
        var balance = FloorBalance.Load();
        var enemies = balance.Enemies;
        // The boss in the game's own look and size.
        var bossLook = look.Boss with { Size = balance.Boss.Size, Bulk = balance.Boss.Bulk };
        // Created once and captured by the delegate below, so a reset rebuilds the skeletons but
        // reuses these clip sets.
        var gunmanClips = new GunmanClips();
        var enemyClips = new EnemyClips();
        var bossClips = new BossClips();

        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>().AmbientColor = new Color(0.45f, 0.46f, 0.54f);
        // The direction runs down and towards -X and -Z, as the camera's view does, so the light
        // comes from the viewer's side.
        sun.Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(new Vector3(-0.5f, -1f, -0.6f)));

        // Centred at -0.25 with a height of 0.5, so the top surface lies at y = 0, where the
        // figures stand.
        var floor = new SceneObject("Floor") { Layer = CombatLayers.Wall };
        floor.Transform.Position = new Vector3(0f, -0.25f, 0f);
        var floorSize = new Vector3(40f, 0.5f, 40f);
        floor.AddComponent<BoxCollider>().Size = floorSize;
        // The scale sits on this child rather than on the floor object, which would otherwise
        // stretch the stripes parented to it.
        var slab = new SceneObject("Model", floor.Transform);
        slab.Transform.LocalScale = floorSize;
        slab.AddComponent<MeshRenderer>().Set(PrimitiveType.Box, new Color(0.42f, 0.44f, 0.5f));
        // Stripes fall at x = -5.75, -3.45, -1.15, 1.15 and 3.45, midway between figures when the
        // row has an odd number of them.
        for (int i = -2; i <= 2; i++)
        {
            var line = new SceneObject("Stripe", floor.Transform);
            // Local 0.255 is world 0.005; with a thickness of 0.01 the stripe spans 0 to 0.01,
            // just above the slab's top.
            line.Transform.LocalPosition = new Vector3(i * Spacing - Spacing / 2f, 0.255f, 0f);
            line.Transform.LocalScale = new Vector3(0.04f, 0.01f, 30f);
            line.AddComponent<MeshRenderer>().Set(PrimitiveType.Box, new Color(0.52f, 0.54f, 0.6f));
        }

        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.ClearMode = CameraClearMode.SkyGradient;
        cam.FieldOfView = 55f;
        camera.Transform.Position = new Vector3(9.5f, 4f, 7.5f);
        camera.Transform.LookAt(new Vector3(1.3f, 1.4f, 0f));

        var driver = new SceneObject("Demo").AddComponent<CharactersDemoDriver>();
        // Rag dolls are pushed away from the viewer.
        driver.PushFrom = camera.Transform.Position;
        // Must be set before the driver's Start, because ResetFigures leaves the row empty when
        // there is no delegate.
        driver.BuildFigures = parent =>
        {
            var figures = new List<CharacterFigure>();
            // The enemies plus the gunman and the boss. Three enemies give 5 figures, from x = 4.6
            // down to -4.6 in steps of 2.3, centred on the origin.
            int count = enemies.Count + 2;
            // The gunman nearest the camera, the big boss at the far end.
            float x = (count - 1) * Spacing / 2f;
            // Places one figure at the current x and then moves x on, so the order of the calls is
            // the order of the row.
            void Add(string name, HumanoidDescription figureLook, IReadOnlyList<AnimationClip> clips, Action<HumanoidSkeleton> arm)
            {
                // Every other figure's labels sit higher, so long clip names of neighbours never run into each other.
                float lift = figures.Count % 2 == 1 ? LabelLift : 0f;
                figures.Add(Figure(parent, name, figureLook, clips, arm, new Vector3(x, 0f, 0f), camera.Transform.Position, lift));
                x -= Spacing;
            }
            Add("GUNMAN", look.Gunman, gunmanClips.All, s => Weapon(s.RightHandSocket, "Pistol"));
            foreach (var enemy in enemies)
            {
                // Enemies of one attack style share a base look; the with expression copies it, so
                // size and bulk change for this enemy alone.
                var enemyLook = (enemy.Melee ? look.Melee : look.Ranged) with { Size = enemy.Size, Bulk = enemy.Bulk };
                // Three clips per enemy; the driver's step wraps within them, so step 4 plays
                // index 1, the run.
                AnimationClip[] clips = [enemyClips.Idle, enemyClips.Run, enemy.Melee ? enemyClips.MeleeAttack : enemyClips.RangedAttack];
                Add(enemy.Name.ToUpperInvariant(), enemyLook, clips, s =>
                {
                    if (enemy.Melee)
                        Club(s.RightHandSocket, look);
                    else
                        Weapon(s.RightHandSocket, "Pistol");
                });
            }
            Add("BOSS", bossLook, bossClips.All, s =>
            {
                Weapon(s.RightHandSocket, "Uzi");
                Weapon(s.LeftHandSocket, "Uzi");
            });
            return figures;
        };

        BuildHud(driver);
        DemoOverlays.Add();
    }

    /// <summary>
    /// Assembles one figure under its own root. The arm callback gets only the animated skeleton,
    /// so the rag doll carries no weapon.
    /// </summary>
    private static CharacterFigure Figure(Transform parent, string name, HumanoidDescription look, IReadOnlyList<AnimationClip> clips,
        Action<HumanoidSkeleton> arm, Vector3 at, Vector3 facing, float labelLift)
    {
        var root = new SceneObject(name, parent);
        root.Transform.Position = at;
        // The figures' fronts are their -Z side: turn them to the camera, squared off to the row.
        var toCamera = new Vector3(facing.X - at.X, 0f, facing.Z - at.Z);
        root.Transform.Rotation = Rotation.LookRotation(-Vector3.Normalize(toCamera));

        var skeleton = HumanoidBuilder.Build("Model", look, root.Transform);
        arm(skeleton);
        var player = skeleton.SceneObject.AddComponent<ClipPlayer>();
        foreach (var clip in clips)
            player.AddClip(clip);
        // Clip events go to the root because CharacterFigure, which has the handler methods, is
        // added there and not on the skeleton.
        player.EventReceiver = root;

        var ragdollSkeleton = HumanoidBuilder.Build("Ragdoll", look, root.Transform);
        var rig = ragdollSkeleton.SceneObject.AddComponent<RagdollRig>();
        var ragdoll = ragdollSkeleton.SceneObject.AddComponent<RagdollBehaviour>();
        ragdoll.Rig = rig;
        // GoLimp passes a clip name and a normalized time, so the rag doll needs the same clips as
        // the player to find that pose.
        ragdoll.Clips.AddRange(clips);
        ragdoll.ForcePower = 40f;
        // Stays inactive until GoLimp hides the animated model and activates this one in its
        // place.
        ragdollSkeleton.SceneObject.SetActive(false);

        // Labels follow the figure's size: at size 1 without lift, top is 1.95, the clip label
        // sits at 2.15 and the name at 2.4. They hang on the root, so they remain when the model
        // is hidden.
        float top = 1.95f * look.Size + labelLift;
        var title = new SceneObject("Name", root.Transform);
        title.Transform.LocalPosition = new Vector3(0f, top + 0.45f, 0f);
        var titleText = title.AddComponent<WorldText>();
        titleText.Text = name;
        titleText.WorldHeight = 0.18f;
        titleText.MinScreenHeight = 13f;
        titleText.Color = new Color(0.8f, 0.84f, 0.92f);
        var label = new SceneObject("Clip", root.Transform);
        label.Transform.LocalPosition = new Vector3(0f, top + 0.2f, 0f);
        var clipText = label.AddComponent<WorldText>();
        clipText.WorldHeight = 0.2f;
        clipText.MinScreenHeight = 16f;
        clipText.Color = _accent;

        // All four properties start as null and must be filled before returning, since the driver
        // reads the clips and plays a step straight afterwards.
        var figure = root.AddComponent<CharacterFigure>();
        figure.Player = player;
        figure.Model = skeleton.SceneObject;
        figure.Ragdoll = ragdoll;
        figure.ClipLabel = clipText;
        return figure;
    }

    private static void Weapon(Transform hand, string model)
    {
        var weapon = new SceneObject(model, hand);
        WeaponModels.Build(weapon, model, WeaponType.OneHanded);
    }

    /// <summary>
    /// Builds the club along the hand's -Z: the handle is turned a quarter round X to lie that way,
    /// centred at -0.35, halfway to the head at -0.7.
    /// </summary>
    private static void Club(Transform hand, FloorLook look)
    {
        var club = new SceneObject("Club", hand);
        var handle = new SceneObject("Handle", club.Transform);
        handle.Transform.LocalPosition = new Vector3(0f, 0f, -0.35f);
        handle.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        handle.Transform.LocalScale = new Vector3(0.09f, 0.35f, 0.09f);
        handle.AddComponent<MeshRenderer>().Set(PrimitiveType.Cylinder, look.Club);
        var head = new SceneObject("Head", club.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 0f, -0.7f);
        head.Transform.LocalScale = new Vector3(0.2f);
        head.AddComponent<MeshRenderer>().Set(PrimitiveType.Sphere, look.ClubHead);
    }

    private static void BuildHud(CharactersDemoDriver driver)
    {
        var canvas = UiFactory.CreateCanvas("HUD");
        var root = canvas.Transform;
        var bar = UiFactory.CreateImage(root, "Top Bar", _panel);
        bar.RectTransform.AnchorMin = new Vector2(0f, 1f);
        bar.RectTransform.AnchorMax = new Vector2(1f, 1f);
        bar.RectTransform.Pivot = new Vector2(0.5f, 1f);
        // The anchors span the full width, so a width delta of 0 means as wide as the canvas; only
        // the height is fixed.
        bar.RectTransform.SizeDelta = new Vector2(0f, 200f);
        var title = UiFactory.CreateText(bar.Transform, "Title", "CHARACTERS", 70f, _accent);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(1000f, 90f));
        var step = UiFactory.CreateText(bar.Transform, "Step", "", 44f, _ink);
        step.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(1000f, 60f));
        // Created empty; the driver writes the text on its first ShowStep and after each change.
        driver.StepLabel = step;

        var panel = UiFactory.CreateImage(root, "Controls", _panel);
        panel.RectTransform.AnchorMin = Vector2.Zero;
        panel.RectTransform.AnchorMax = new Vector2(1f, 0f);
        panel.RectTransform.Pivot = new Vector2(0.5f, 0f);
        panel.RectTransform.SizeDelta = new Vector2(0f, 370f);
        var p = panel.Transform;
        // Buttons are 480 by 110, so centres 520 apart leave a gap of 40 between columns, and rows
        // 130 apart leave 20. They call the same driver methods as the keys.
        Button(p, "Previous", "← PREV", _button, new Vector2(-260f, 240f), driver.Previous);
        Button(p, "Next", "NEXT →", _button, new Vector2(260f, 240f), driver.Next);
        Button(p, "RagDoll", "RAG DOLL", _danger, new Vector2(-260f, 110f), driver.Drop);
        Button(p, "Reset", "RESET", _go, new Vector2(260f, 110f), driver.ResetFigures);
        var hint = UiFactory.CreateText(p, "Hint", "← → or 1–9 step the clips · Space rag doll · R or Esc reset", 30f, new Color(0.65f, 0.7f, 0.8f));
        hint.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(1040f, 44f));
    }

    private static void Button(Transform parent, string name, string label, Color color, Vector2 at, Action onClick)
    {
        var button = UiFactory.CreateButton(parent, name, label, color, _ink, 46f);
        button.RectTransform.Place(new Vector2(0.5f, 0f), at, new Vector2(480f, 110f));
        button.OnClick.AddListener(onClick);
    }
}
