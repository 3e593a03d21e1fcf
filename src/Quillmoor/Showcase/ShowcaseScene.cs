/*
 * Builds a self-contained demo scene in code when the engine runs the definition's build delegate.
 * The world comes first because it creates the hero, whose transform the camera rig follows and
 * the floating health bar hangs from; the screen HUD depends on neither. Motion afterwards comes
 * from small components attached here, which drive the orbit, the reload ring and the list, while
 * the click counter lives in a button listener. The levels, coins and health shown are fixed
 * sample values.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Ui;

namespace Quillmoor.App.Showcase;

/// <summary>
/// The scene shown until the game takes over: lit primitives, a walking capsule with a blob shadow, a particle
/// fountain, a camera-facing world-space bar and label, and a screen UI with every widget (an animated radial
/// fill, rich text with a link, a button that counts clicks, a masked scrolling list, fills and icons).
/// </summary>
public static class ShowcaseScene
{
    /// <summary>Name of the click-counting button.</summary>
    public const string CountButtonName = "CountButton";

    /// <summary>Name of the text that shows the click count.</summary>
    public const string CountLabelName = "ClickCount";

    /// <summary>The scene definition.</summary>
    public static SceneDefinition Definition { get; } = new("Showcase", Build);

    private static readonly Color _ink = new(0.95f, 0.96f, 1f);
    /// <summary>
    /// The alpha of 0.82 lets the world show faintly through the top bar and the bottom panel.
    /// </summary>
    private static readonly Color _panel = new(0.08f, 0.1f, 0.16f, 0.82f);
    private static readonly Color _accent = new(1f, 0.6f, 0.15f);

    private static void Build()
    {
        // Must run before BuildPlayerBar, which parents the bar and the name label to the hero
        // returned here.
        BuildWorld(out var player);
        BuildHud();
        BuildPlayerBar(player);
    }

    private static void BuildWorld(out Transform player)
    {
        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>().AmbientColor = new Color(0.38f, 0.4f, 0.48f);
        // A light has a direction rather than a target: this one looks steeply down, leaning
        // towards negative X and Z. The vector is normalized because its raw length is about 1.15.
        sun.Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(new Vector3(-0.45f, -1f, -0.35f)));

        var ground = new SceneObject("Ground");
        ground.AddComponent<MeshRenderer>().Set(PrimitiveType.Plane, new Color(0.42f, 0.5f, 0.44f));
        ground.Transform.LocalScale = new Vector3(30f, 1f, 30f);

        // Prop returns the renderer, so extras are chained through it, such as the spinner here
        // and the emission on Glow. Except for Pillar, each prop's Y position is half its Y scale
        // (Crate 0.6 of 1.2, Slab 0.15 of 0.3), so change the two together to keep a prop at
        // ground level.
        Prop("Crate", PrimitiveType.Box, new Color(0.9f, 0.3f, 0.25f), new Vector3(-3f, 0.6f, -2f), new Vector3(1.2f)).SceneObject.AddComponent<Spinner>();
        Prop("Ball", PrimitiveType.Sphere, new Color(0.25f, 0.5f, 0.95f), new Vector3(3f, 0.7f, -2.5f), new Vector3(1.4f));
        Prop("Pillar", PrimitiveType.Cylinder, new Color(0.35f, 0.8f, 0.45f), new Vector3(-4.2f, 1.2f, 1.2f), new Vector3(0.9f, 1.2f, 0.9f));
        Prop("Cone", PrimitiveType.Cone, new Color(0.98f, 0.85f, 0.25f), new Vector3(4.2f, 0.75f, 1f), new Vector3(1.3f, 1.5f, 1.3f));
        Prop("Glow", PrimitiveType.Sphere, new Color(1f, 0.5f, 0.9f), new Vector3(0f, 0.45f, -5f), new Vector3(0.9f))
            .Material.Emission = new Color(0.45f, 0.1f, 0.35f);
        Prop("Slab", PrimitiveType.Box, new Color(0.7f, 0.72f, 0.78f), new Vector3(0f, 0.15f, 2.5f), new Vector3(3f, 0.3f, 1.2f));

        var hero = new SceneObject("Hero");
        hero.AddComponent<MeshRenderer>().Set(PrimitiveType.Capsule, new Color(0.95f, 0.75f, 0.55f));
        // The Orbiter rewrites the hero's position each frame, so its height is set by Centre.Y
        // and not on the transform. At 25 degrees per second one lap takes 360 / 25 = 14.4 s.
        hero.AddComponent(new Orbiter { Centre = new Vector3(0f, 1f, 0f), Radius = 2.4f, DegreesPerSecond = 25f });
        hero.AddComponent<BlobShadow>().Radius = 0.6f;
        // Being a child of the hero, the visor follows the orbit and shows which way the hero is
        // turned; its position and scale are local to the hero.
        var visor = new SceneObject("Visor", hero.Transform);
        visor.AddComponent<MeshRenderer>().Set(PrimitiveType.Box, new Color(0.15f, 0.2f, 0.3f));
        visor.Transform.LocalPosition = new Vector3(0f, 0.5f, -0.42f);
        visor.Transform.LocalScale = new Vector3(0.7f, 0.25f, 0.2f);
        player = hero.Transform;

        var fountain = new SceneObject("Fountain");
        // Same X and Z as the Glow prop, raised to 0.45 + 0.9 / 2 = 0.9 so the particles leave
        // from the top of that sphere. Move both together.
        fountain.Transform.Position = new Vector3(0f, 0.9f, -5f);
        var fx = fountain.AddComponent<ParticleEffect>();
        // With lifetimes of 0.8 to 1.3 s, 40 particles a second keep roughly 32 to 52 alive at
        // once.
        fx.EmissionRate = 40f;
        fx.StartSpeedMin = 3f;
        fx.StartSpeedMax = 4.5f;
        fx.StartLifetimeMin = 0.8f;
        fx.StartLifetimeMax = 1.3f;
        fx.StartSizeMin = 0.25f;
        fx.StartSizeMax = 0.4f;
        fx.GravityModifier = 0.6f;
        fx.ConeAngle = 18f;
        fx.StartColor = new Color(1f, 0.75f, 0.3f);
        // The end colour has zero alpha, so particles fade out instead of popping away.
        fx.EndColor = new Color(1f, 0.25f, 0.5f, 0f);

        // No position is given to this camera: the framing values sit on the Follow Camera rig
        // below, and its field of view repeats the 55 set here so that the two agree.
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.ClearMode = CameraClearMode.SkyGradient;
        cam.FieldOfView = 55f;
        camera.AddComponent<CameraBrain>();
        var rig = new SceneObject("Follow Camera").AddComponent<VirtualCamera>();
        rig.Follow = player;
        rig.LookAt = player;
        // Sits 8 up and 11 along positive Z from the hero, about 13.6 away.
        rig.FollowOffset = new Vector3(0f, 8f, 11f);
        rig.LookAtOffset = new Vector3(0f, -1.2f, -2f);
        rig.FollowDamping = 0.4f;
        rig.FieldOfView = 55f;
    }

    /// <summary>
    /// Creates a coloured primitive in the scene and returns its renderer, through which callers
    /// reach both the material and the scene object.
    /// </summary>
    private static MeshRenderer Prop(string name, PrimitiveType type, Color color, Vector3 position, Vector3 scale)
    {
        var obj = new SceneObject(name);
        var renderer = obj.AddComponent<MeshRenderer>().Set(type, color);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        return renderer;
    }

    /// <summary>
    /// Hangs a small world-space bar and a name over the hero. Both are children of the hero, so
    /// they travel with it and their positions are local.
    /// </summary>
    private static void BuildPlayerBar(Transform player)
    {
        var canvas = UiFactory.CreateWorldCanvas("Hero Bar", new Vector2(180f, 24f), Vector3.Zero, 0.01f, player);
        canvas.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        // The parent turns as it orbits, which would swing the bar round with it; FaceCamera
        // replaces the inherited rotation in LateUpdate, after the hero has moved in Update.
        canvas.SceneObject.AddComponent<FaceCamera>();
        var back = UiFactory.CreateImage(canvas.Transform, "Back", new Color(0.05f, 0.05f, 0.08f, 0.85f));
        back.RectTransform.Stretch();
        var fill = UiFactory.CreateImage(canvas.Transform, "Fill", new Color(0.35f, 0.9f, 0.4f), null, ImageType.Filled);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.65f;
        fill.RectTransform.Stretch();
        // Stretch fills the parent, then the offsets pull each edge in by 3 so the dark back shows
        // as a border. Call them in this order, or Stretch may undo the inset.
        fill.RectTransform.SetOffsets(new Vector2(3f, 3f), new Vector2(-3f, -3f));

        var label = new SceneObject("Hero Label", player);
        // A child of the hero and not of the canvas, 0.45 above the bar's height of 1.6.
        label.Transform.LocalPosition = new Vector3(0f, 2.05f, 0f);
        var text = label.AddComponent<WorldText>();
        text.Text = "HERO";
        text.WorldHeight = 0.4f;
    }

    private static void BuildHud()
    {
        // Sizes and offsets below are in units of a 1080 x 1920 portrait layout; a match of 0.5
        // weighs width and height equally when the screen has another shape.
        var canvas = UiFactory.CreateCanvas("HUD", referenceResolution: new Vector2(1080f, 1920f), matchWidthOrHeight: 0.5f);
        var root = canvas.Transform;

        // Top bar: level and coins.
        var bar = UiFactory.CreateImage(root, "Top Bar", _panel);
        // Anchors at both top corners stretch the bar across the screen, so a SizeDelta width of 0
        // means full width. The pivot on the top edge makes its 130 units hang downwards.
        bar.RectTransform.AnchorMin = new Vector2(0f, 1f);
        bar.RectTransform.AnchorMax = new Vector2(1f, 1f);
        bar.RectTransform.Pivot = new Vector2(0.5f, 1f);
        bar.RectTransform.SizeDelta = new Vector2(0f, 130f);
        var level = UiFactory.CreateText(bar.Transform, "Level", "LEVEL 7", 58f, _ink, TextAnchor.MiddleLeft);
        level.Bold = true;
        level.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(420f, 90f));
        var coin = UiFactory.CreateImage(bar.Transform, "Coin", Color.White, SpriteLibrary.Get("coin"));
        coin.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-250f, 0f), new Vector2(76f, 76f));
        var coins = UiFactory.CreateText(bar.Transform, "Coins", "1,250", 50f, new Color(1f, 0.85f, 0.3f), TextAnchor.MiddleRight);
        coins.Bold = true;
        coins.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-36f, 0f), new Vector2(200f, 80f));

        // Health bar under the top bar (horizontal fill on a sliced frame).
        var hpBack = UiFactory.CreateImage(root, "HP Back", new Color(0f, 0f, 0f, 0.55f), SpriteLibrary.Get("rounded"), ImageType.Sliced);
        hpBack.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -170f), new Vector2(460f, 46f));
        var hp = UiFactory.CreateImage(hpBack.Transform, "HP Fill", new Color(0.9f, 0.25f, 0.3f), null, ImageType.Filled);
        hp.FillMethod = FillMethod.Horizontal;
        hp.FillAmount = 0.72f;
        hp.RectTransform.Stretch();
        // An inset of 8 leaves 444 of the 460 units, so a fill of 0.72 draws about 320.
        hp.RectTransform.SetOffsets(new Vector2(8f, 8f), new Vector2(-8f, -8f));
        var heart = UiFactory.CreateImage(hpBack.Transform, "Heart", new Color(1f, 0.35f, 0.4f), SpriteLibrary.Get("heart"));
        heart.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(-14f, 0f), new Vector2(64f, 64f));
        // Set after Place so that the centre is the pivot whatever Place chose; the heart then
        // sits centred 14 units left of the bar's edge and overlaps it.
        heart.RectTransform.Pivot = new Vector2(0.5f, 0.5f);

        // Radial reload ring with its percentage.
        var ringBack = UiFactory.CreateImage(root, "Ring Back", new Color(1f, 1f, 1f, 0.25f), SpriteLibrary.Get("ring"));
        ringBack.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-40f, -160f), new Vector2(200f, 200f));
        var ring = UiFactory.CreateImage(ringBack.Transform, "Ring Fill", _accent, SpriteLibrary.Get("ring"), ImageType.Filled);
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        ring.RectTransform.Stretch();
        var percent = UiFactory.CreateText(ringBack.Transform, "Ring Label", "0%", 44f, _ink);
        percent.Bold = true;
        percent.RectTransform.Stretch();
        // The phase starts the ring near 35%, so it first wraps to 0 after 0.65 * 4 = 2.6 s. The
        // animator overwrites the label's initial "0%" on its first update.
        ringBack.SceneObject.AddComponent(new FillAnimator { Image = ring, Label = percent, Period = 4f, Phase = 0.35f });

        // Bottom panel.
        var panel = UiFactory.CreateImage(root, "Panel", _panel, SpriteLibrary.Get("rounded"), ImageType.Sliced);
        panel.RectTransform.AnchorMin = new Vector2(0f, 0f);
        panel.RectTransform.AnchorMax = new Vector2(1f, 0f);
        panel.RectTransform.Pivot = new Vector2(0.5f, 0f);
        // With stretched anchors the width is relative to the screen: -40 leaves 20 on each side,
        // matching the 20 below, and makes the panel 1040 wide on a 1080 layout.
        panel.RectTransform.SizeDelta = new Vector2(-40f, 720f);
        panel.RectTransform.AnchoredPosition = new Vector2(0f, 20f);
        var p = panel.Transform;

        var rich = UiFactory.CreateText(p, "Rich Text",
            "Read the <link=\"terms\"><color=#4FC3F7><b>terms</b></color></link> first — <b>bold</b>, <color=#FF8A65>colour</color> and €/→ glyphs.",
            40f, _ink, TextAnchor.UpperLeft);
        rich.RectTransform.AnchorMin = new Vector2(0f, 1f);
        rich.RectTransform.AnchorMax = new Vector2(1f, 1f);
        rich.RectTransform.Pivot = new Vector2(0.5f, 1f);
        rich.RectTransform.SizeDelta = new Vector2(-80f, 110f);
        rich.RectTransform.AnchoredPosition = new Vector2(0f, -36f);
        // Lets the text take pointer hits, which LinkReporter on the same object needs to receive
        // clicks. The id it reports is the one in the link tag, "terms".
        rich.RaycastTarget = true;
        var linkOut = UiFactory.CreateText(p, "Link Output", "Tap the link above", 34f, new Color(0.7f, 0.75f, 0.85f), TextAnchor.UpperLeft);
        linkOut.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -160f), new Vector2(600f, 50f));
        rich.SceneObject.AddComponent(new LinkReporter { Source = rich, Output = linkOut });

        // The counting button.
        var button = UiFactory.CreateButton(p, CountButtonName, "CLICK ME", _accent, new Color(0.1f, 0.08f, 0.05f), 46f);
        button.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -240f), new Vector2(420f, 130f));
        var count = UiFactory.CreateText(p, CountLabelName, "Clicks: 0", 44f, _ink, TextAnchor.MiddleLeft);
        count.Bold = true;
        count.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -390f), new Vector2(420f, 70f));
        // The listener captures this local, so the count lasts as long as the button and starts
        // again at zero with each build. The increment comes before the formatting, so the first
        // click shows 1.
        int clicks = 0;
        button.OnClick.AddListener(() => count.Value = $"Clicks: {++clicks}");

        // Icons.
        string[] icons = ["heart", "bolt", "shield", "arrow", "coin"];
        // Paired with icons by index; an icon added without a tint would throw
        // IndexOutOfRangeException in the loop.
        Color[] tints = [new(1f, 0.4f, 0.45f), new(1f, 0.9f, 0.3f), new(0.45f, 0.75f, 1f), _ink, Color.White];
        for (int i = 0; i < icons.Length; i++)
        {
            var icon = UiFactory.CreateImage(p, "Icon " + icons[i], tints[i], SpriteLibrary.Get(icons[i]));
            // Icons are 76 wide on a step of 92, leaving gaps of 16. The fifth starts at 40 + 4 *
            // 92 = 408.
            icon.RectTransform.Place(new Vector2(0f, 0f), new Vector2(40f + i * 92f, 150f), new Vector2(76f, 76f));
        }
        var vertical = UiFactory.CreateImage(p, "Vertical Fill", new Color(0.4f, 0.9f, 0.6f), SpriteLibrary.Get("rounded"), ImageType.Filled);
        vertical.FillMethod = FillMethod.Vertical;
        // The label's "60%" is plain text, so change it along with this value.
        vertical.FillAmount = 0.6f;
        vertical.RectTransform.Place(new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(420f, 80f));
        var vLabel = UiFactory.CreateText(vertical.Transform, "Label", "60% vertical fill", 32f, _ink);
        vLabel.RectTransform.Stretch();

        // Masked scrolling list.
        var viewport = UiFactory.CreateImage(p, "List Viewport", new Color(1f, 1f, 1f, 0.08f), SpriteLibrary.Get("rounded"), ImageType.Sliced);
        viewport.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(500f, 450f));
        // Clips the rows to the viewport's shape; without it the whole list would spill over the
        // panel.
        viewport.SceneObject.AddComponent<Mask>();
        var content = UiFactory.CreateElement(viewport.Transform, "Content");
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        // Twelve rows of 76 with gaps of 10 make a step of 86, so the height is 1032. The row
        // count and step recur in the loop and in Travel, and must change together.
        content.SizeDelta = new Vector2(0f, 12 * 86f);
        for (int i = 0; i < 12; i++)
        {
            var row = UiFactory.CreateImage(content.Transform, $"Row {i + 1}", i % 2 == 0 ? new Color(0.25f, 0.32f, 0.5f) : new Color(0.2f, 0.26f, 0.4f),
                SpriteLibrary.Get("rounded"), ImageType.Sliced);
            row.RectTransform.AnchorMin = new Vector2(0f, 1f);
            row.RectTransform.AnchorMax = new Vector2(1f, 1f);
            row.RectTransform.Pivot = new Vector2(0.5f, 1f);
            row.RectTransform.SizeDelta = new Vector2(-24f, 76f);
            // The pivot is on the row's top edge, so Y runs downwards from the top of the content:
            // row 1 at -12, row 2 at -98, row 12 at -958.
            row.RectTransform.AnchoredPosition = new Vector2(0f, -12f - i * 86f);
            var name = UiFactory.CreateText(row.Transform, "Name", $"{i + 1}. Player {(char)('A' + i)}", 36f, _ink, TextAnchor.MiddleLeft);
            name.RectTransform.Stretch();
            name.RectTransform.SetOffsets(new Vector2(24f, 0f), new Vector2(-24f, 0f));
            // Scores fall from 1500 in the first row to 125 in the last, like a ranking.
            var score = UiFactory.CreateText(row.Transform, "Score", $"{(12 - i) * 125}", 36f, new Color(1f, 0.85f, 0.3f), TextAnchor.MiddleRight);
            score.Bold = true;
            score.RectTransform.Stretch();
            score.RectTransform.SetOffsets(new Vector2(24f, 0f), new Vector2(-24f, 0f));
        }
        // Travel is 1032 + 12 - 450 = 594, the distance that brings the end of the list into the
        // 450-high viewport: the last row ends at 1034, and 594 + 450 = 1044 leaves 10 below it.
        viewport.SceneObject.AddComponent(new ListScroller { Content = content, Travel = 12 * 86f + 12f - 450f, Period = 8f });
    }
}
