/*
 * Builds the upgrade choice screen on a canvas of its own and the skill bar inside the HUD.
 * BuildUpgradeChoice makes the layer, fills the container's two dictionaries through
 * FillButtonData, adds one BuildChoiceButton per card and gives the hidden layer to the in-game
 * panel. BuildSkillBar needs that container, so it runs second, and fills its two columns through
 * BuildSkillSlot. The two card tints are shared by the cards and the skill slots. Reacting to taps
 * and deciding what to offer is left to the components wired here.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Helpers;
using Quillmoor.Game.Upgrades;

namespace Quillmoor.Game.Ui;

// The upgrade choice screen (its own canvas, shown with the HUD) and the HUD's skill bar.
public sealed partial class GameScreens
{
    /// <summary>Sorting order of the upgrade choice: above the panels and hints, below the pause card and the menu.</summary>
    public const int ChoiceOrder = 6;

    /// <summary>Buttons of one choice.</summary>
    public const int ChoiceButtonCount = 3;

    /// <summary>The choice's line under the cards.</summary>
    public const string ChoiceHint = "Tap a card or press its number  ·  arrows or stick, then Enter or A";

    /// <summary>The cards' tint for minor upgrades (orbs).</summary>
    public static readonly Color MinorCard = new(0.12f, 0.33f, 0.5f);

    /// <summary>The cards' tint for major upgrades (a new floor).</summary>
    public static readonly Color MajorCard = new(0.42f, 0.2f, 0.5f);

    /// <summary>
    /// FillButtonData turns these rows into dictionary entries, and it is the table, not the enum,
    /// that it walks. A type missing here ends up without an icon and a text, so extend both
    /// together.
    /// </summary>
    private static readonly (MinorUpgradeType Type, string Description)[] _minorTexts =
    [
        (MinorUpgradeType.MovementSpeed, "Run faster"),
        (MinorUpgradeType.Health, "More health: survive more hits"),
        (MinorUpgradeType.Damage, "Every bullet hits harder"),
        (MinorUpgradeType.FireRate, "Shoot more often"),
        (MinorUpgradeType.ReloadTime, "Reload your guns faster"),
        (MinorUpgradeType.Range, "Hit enemies from farther away"),
        (MinorUpgradeType.DamageReduction, "Take less damage from every hit"),
    ];

    private static readonly (MajorUpgradeType Type, string Description)[] _majorTexts =
    [
        (MajorUpgradeType.NewWeapon, "A new, stronger gun in your hands"),
        (MajorUpgradeType.HeavyBullets, "Now and then a heavy shot knocks enemies back"),
        (MajorUpgradeType.PoisonBullets, "Now and then a shot poisons its target"),
        (MajorUpgradeType.LightningBullets, "Now and then a shot jumps between enemies"),
        (MajorUpgradeType.PiercingBullets, "Now and then a shot goes through enemies"),
        (MajorUpgradeType.ExplosiveBullets, "Now and then a shot explodes on impact"),
        (MajorUpgradeType.FogBomb, "Throws fog that turns enemies on each other"),
        (MajorUpgradeType.StunBomb, "Throws bombs that freeze enemies in place"),
        (MajorUpgradeType.StickyBomb, "Throws goo that slows enemies down"),
        (MajorUpgradeType.MolotovBomb, "Throws fire that burns enemies in it"),
        (MajorUpgradeType.DroneRobot, "A drone flies with you and fires missiles"),
    ];

    /// <summary>Every upgrade's icon and one-line description, as the choice buttons and the skill bar show them.</summary>
    public static void FillButtonData(MinorUpgradeButtonDataDictionary minor, MajorUpgradeButtonDataDictionary major)
    {
        // Entries are written through the indexer rather than Add, so filling the same dictionary
        // again replaces its entries instead of failing on a duplicate key. The icon comes from
        // GameSprites.Icon, so a new type needs a picture there as well.
        foreach (var (type, text) in _minorTexts)
            minor[type] = new UpgradeButtonData { Sprite = GameSprites.Icon(type), Description = text };
        foreach (var (type, text) in _majorTexts)
            major[type] = new UpgradeButtonData { Sprite = GameSprites.Icon(type), Description = text };
    }

    private static UpgradeContainer BuildUpgradeChoice(PauseController pause, InGamePanel hud)
    {
        var layer = CreateCanvas("Upgrade Choice", ChoiceOrder);
        // Wired while inactive, woken once (the buttons' listeners), then hidden with the HUD, which shows it while open.
        layer.SceneObject.SetActive(false);
        var panel = UiFactory.CreateImage(layer.Transform, "Choice Panel", GamePalette.Night.WithAlpha(0.84f));
        panel.RectTransform.Stretch();
        var heading = UiFactory.CreateText(panel.Transform, "Heading", "", GamePalette.Heading + 8f, GamePalette.Gold);
        heading.Bold = true;
        heading.LineSpacing = 1.05f;
        heading.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 640f), new Vector2(1000f, 200f));
        var hint = UiFactory.CreateText(panel.Transform, "Hint", ChoiceHint, GamePalette.Small, GamePalette.Muted);
        hint.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -590f), new Vector2(1000f, 100f));

        // The component sits on the layer while its Panel is the child image, so the two can be
        // switched on and off separately.
        var container = layer.SceneObject.AddComponent<UpgradeContainer>();
        container.Panel = panel.SceneObject;
        container.HeadingText = heading;
        container.Pause = pause;
        FillButtonData(container.MinorUpgradeButtonDataDictionary, container.MajorUpgradeButtonDataDictionary);
        // The cards are centred at 330, 0 and -330. Being 290 high, they leave 40 between them and
        // span 475 to -475, clear of the heading, which ends at 540, and of the hint, which starts
        // at -540. A fourth card at -660 would land on the hint, so raising ChoiceButtonCount
        // needs a new layout.
        for (int i = 0; i < ChoiceButtonCount; i++)
            container.UpgradeButtonElements.Add(BuildChoiceButton(panel.Transform, i, 330f - i * 330f));
        // The wake has to come after the references, the dictionaries and the buttons are in
        // place, because it works with whatever the container holds by then.
        layer.SceneObject.SetActive(true);
        layer.SceneObject.SetActive(false);
        hud.ChoiceLayer = layer.SceneObject;
        return container;
    }

    private static UpgradeButtonElement BuildChoiceButton(Transform parent, int index, float y)
    {
        var root = UiFactory.CreateElement(parent, "Choice " + (index + 1));
        root.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(920f, 290f));
        // Created before the card so that it lies behind it and shows as a gold rim. It reaches 14
        // past each side, 948 × 318 in all, so with a step of 330 the frames of two neighbours
        // would still be 12 apart.
        var focus = UiFactory.CreateImage(root.Transform, "Focus", GamePalette.Gold, SpriteLibrary.Get("rounded"), ImageType.Sliced);
        focus.RaycastTarget = false;
        focus.RectTransform.Stretch();
        focus.RectTransform.SetOffsets(new Vector2(-14f, -14f), new Vector2(14f, 14f));
        focus.SceneObject.SetActive(false);
        var card = UiFactory.CreateImage(root.Transform, "Card", MajorCard, GameSprites.CardBack, ImageType.Sliced);
        card.RectTransform.Stretch();
        // The button sits on the card image, so the card has to stay a raycast target. The images
        // and texts around and on it have RaycastTarget off, so that a tap on the icon or the
        // title still lands on the card.
        var button = card.SceneObject.AddComponent<Button>();

        var disc = UiFactory.CreateImage(card.Transform, "Icon Back", new Color(0.06f, 0.07f, 0.13f, 0.55f), GameSprites.IconDisc);
        disc.RaycastTarget = false;
        disc.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(40f, 10f), new Vector2(210f, 210f));
        var icon = UiFactory.CreateImage(disc.Transform, "Icon", Color.White);
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(160f, 160f));

        // The level the upgrade reaches, on a pill over the disc's lower edge.
        var pill = UiFactory.CreateImage(disc.Transform, "Level Back", GamePalette.Night, SpriteLibrary.Get("rounded"), ImageType.Sliced);
        pill.RaycastTarget = false;
        pill.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, -22f), new Vector2(140f, 58f));
        var level = UiFactory.CreateText(pill.Transform, "Level", "LV1", 40f, GamePalette.Gold);
        level.Bold = true;
        level.RaycastTarget = false;
        level.RectTransform.Stretch();

        var title = UiFactory.CreateText(card.Transform, "Title", "", 56f, GamePalette.Ink, TextAnchor.MiddleLeft);
        title.Bold = true;
        title.Wrap = false;
        title.RaycastTarget = false;
        // The text column starts at 290, 40 past the disc (40 + 210 = 250), and its 590 width ends
        // at 880, which leaves the same 40 at the right of the 920 card. The description below
        // uses the same column.
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(290f, -40f), new Vector2(590f, 80f));
        var description = UiFactory.CreateText(card.Transform, "Description", "", 40f, GamePalette.Ink.WithAlpha(0.9f), TextAnchor.UpperLeft);
        description.RaycastTarget = false;
        description.LineSpacing = 1.05f;
        description.RectTransform.Place(new Vector2(0f, 1f), new Vector2(290f, -135f), new Vector2(590f, 120f));

        var key = UiFactory.CreateImage(root.Transform, "Key", GamePalette.Night, SpriteLibrary.Get("circle"));
        key.RaycastTarget = false;
        key.RectTransform.Place(new Vector2(0f, 1f), new Vector2(10f, -10f), new Vector2(70f, 70f));
        // The index counts from 0 but the label from 1, so the first card reads 1, matching the
        // numbers ChoiceHint tells the player to press. The invariant culture keeps the text
        // independent of the system's settings.
        var keyText = UiFactory.CreateText(key.Transform, "Number", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 40f, GamePalette.Gold);
        keyText.Bold = true;
        keyText.RaycastTarget = false;
        keyText.RectTransform.Stretch();

        var element = root.SceneObject.AddComponent<UpgradeButtonElement>();
        element.Container = root;
        element.Button = button;
        element.Image = icon;
        element.TitleText = title;
        element.LevelText = level;
        element.DescriptionText = description;
        element.BgImage = card;
        element.IconBgImage = disc;
        element.FocusFrame = focus.SceneObject;
        // Tint is what sets the two kinds apart: both get the same card and disc sprites. The
        // sprite lookups still hold an entry for either kind, so a lookup finds a value whichever
        // one is shown.
        element.BgColours[MainUpgradeType.Minor] = MinorCard;
        element.BgColours[MainUpgradeType.Major] = MajorCard;
        element.BgUpgradeTypeSpriteDictionary[MainUpgradeType.Minor] = GameSprites.CardBack;
        element.BgUpgradeTypeSpriteDictionary[MainUpgradeType.Major] = GameSprites.CardBack;
        element.IconBgUpgradeTypeSpriteDictionary[MainUpgradeType.Minor] = GameSprites.IconDisc;
        element.IconBgUpgradeTypeSpriteDictionary[MainUpgradeType.Major] = GameSprites.IconDisc;
        return element;
    }

    // Two columns below the top row, majors at the left edge and minors at the right, outside the enemy arrow's track.
    private static SkillBarElement BuildSkillBar(Transform hud, UpgradeContainer choice)
    {
        // Stretched over the whole HUD so that the slots can hang on its left and right edges. It
        // has no image of its own that could catch touches.
        var bar = UiFactory.CreateElement(hud, "Skill Bar");
        bar.Stretch();
        var skills = bar.SceneObject.AddComponent<SkillBarElement>();
        skills.Container = choice;
        // The slots sit at -215, -339, -463 and -587 from the top. The 124 step is the 90 of a
        // slot plus 34 for the level text hanging under it, so a bigger slot or label needs a
        // bigger step.
        const float Top = -215f;
        const float Step = 124f;
        for (int i = 0; i < 4; i++)
        {
            // The columns mirror each other, 22 in from the left edge and 22 in from the right,
            // hence the sign change. No slot is tied to an upgrade here; the lists hold them from
            // the top down.
            skills.MajorSkillBarUpgradeElements.Add(BuildSkillSlot(bar.Transform, "Major " + i, new Vector2(0f, 1f), new Vector2(22f, Top - i * Step), MajorCard));
            skills.MinorSkillBarUpgradeElements.Add(BuildSkillSlot(bar.Transform, "Minor " + i, new Vector2(1f, 1f), new Vector2(-22f, Top - i * Step), MinorCard));
        }
        return skills;
    }

    private static SkillBarUpgradeElement BuildSkillSlot(Transform parent, string name, Vector2 anchor, Vector2 at, Color colour)
    {
        var slot = UiFactory.CreateElement(parent, name);
        slot.Place(anchor, at, new Vector2(90f, 90f));
        // The object called "Icon" is the tinted disc. The upgrade's own picture goes into its
        // child, which starts without a sprite.
        var back = UiFactory.CreateImage(slot.Transform, "Icon", colour.WithAlpha(0.9f), GameSprites.IconDisc);
        back.RaycastTarget = false;
        back.RectTransform.Stretch();
        var icon = UiFactory.CreateImage(back.Transform, "Picture", Color.White);
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(68f, 68f));
        var text = UiFactory.CreateText(slot.Transform, "Level", "LV1", 28f, GamePalette.Ink);
        text.Bold = true;
        text.RaycastTarget = false;
        Outline(text);
        text.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, -30f), new Vector2(110f, 36f));
        var element = slot.SceneObject.AddComponent<SkillBarUpgradeElement>();
        element.UpgradeElementImage = back;
        element.Picture = icon;
        element.UpgradeElementText = text;
        return element;
    }
}
