using System.Globalization;
using System.Text.RegularExpressions;
using Quillmoor.Engine;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Ui;

namespace Quillmoor.Game.Upgrades;

/// <summary>
/// One button of the upgrade choice: the icon, title, level it will reach and description of the upgrade it offers,
/// on the backgrounds of its kind. A tap raises <see cref="Clicked"/> with the offered sub-type.
/// </summary>
public sealed partial class UpgradeButtonElement : SceneComponent
{
    private static readonly Action<object> _noClick = static _ => { };

    // Each upgrade's title and each level's line. The titles are made with the button, so a choice opened in play
    // builds no text.
    private readonly Dictionary<object, string> _titles = new();
    private readonly NumberTexts _levelTexts = new(static n => string.Format(CultureInfo.InvariantCulture, "LV{0}", n), 32);

    public UpgradeButtonElement()
    {
        foreach (var type in Enum.GetValues<MajorUpgradeType>())
            _titles[type] = Title(type);
        foreach (var type in Enum.GetValues<MinorUpgradeType>())
            _titles[type] = Title(type);
    }

    /// <summary>Raised with the offered sub-type (a <see cref="MinorUpgradeType"/> or <see cref="MajorUpgradeType"/>) when tapped.</summary>
    public event Action<object> Clicked = _noClick;

    /// <summary>The button's root, scaled in the pop-up (authored).</summary>
    public RectTransform? Container { get; set; }

    /// <summary>The button (authored).</summary>
    public Button? Button { get; set; }

    /// <summary>The upgrade's icon (authored).</summary>
    public Image? Image { get; set; }

    /// <summary>The title (authored).</summary>
    public Text? TitleText { get; set; }

    /// <summary>The "LV" line (authored).</summary>
    public Text? LevelText { get; set; }

    /// <summary>The description (authored).</summary>
    public Text? DescriptionText { get; set; }

    /// <summary>The card behind everything (authored).</summary>
    public Image? BgImage { get; set; }

    /// <summary>The disc behind the icon (authored).</summary>
    public Image? IconBgImage { get; set; }

    /// <summary>Cards by kind, so minor and major buttons look different (authored).</summary>
    public UpgradeButtonTypeSpriteDictionary BgUpgradeTypeSpriteDictionary { get; set; } = new();

    /// <summary>Icon discs by kind (authored).</summary>
    public UpgradeButtonTypeSpriteDictionary IconBgUpgradeTypeSpriteDictionary { get; set; } = new();

    /// <summary>Card tints by kind, for backgrounds drawn white (authored; a missing kind keeps the card's colour).</summary>
    public Dictionary<MainUpgradeType, Color> BgColours { get; } = new();

    /// <summary>The frame shown while the button has the keyboard or gamepad focus (authored).</summary>
    public SceneObject? FocusFrame { get; set; }

    /// <summary>The sub-type on the button; null before the first <see cref="SetType"/>.</summary>
    public object? UpgradeType { get; private set; }

    /// <summary>Shows one upgrade: its data, and the level it reaches when taken (<paramref name="upgradeLevel"/> + 1).</summary>
    public void SetType(MainUpgradeType mainUpgradeType, object upgradeType, UpgradeButtonData upgradeButtonData, int upgradeLevel)
    {
        UpgradeType = upgradeType;
        if (Image is { } image)
            image.Sprite = upgradeButtonData.Sprite;
        if (DescriptionText is { } description)
            description.Value = upgradeButtonData.Description;
        if (TitleText is { } title)
            title.Value = CachedTitle(upgradeType);
        if (LevelText is { } level)
            level.Value = _levelTexts.Get(upgradeLevel + 1);
        if (BgImage is { } bg)
        {
            if (BgUpgradeTypeSpriteDictionary.TryGetValue(mainUpgradeType, out var sprite))
                bg.Sprite = sprite;
            if (BgColours.TryGetValue(mainUpgradeType, out var colour))
                bg.Color = colour;
        }
        if (IconBgImage is { } iconBg && IconBgUpgradeTypeSpriteDictionary.TryGetValue(mainUpgradeType, out var disc))
            iconBg.Sprite = disc;
    }

    /// <summary>Shows or hides the focus frame.</summary>
    public void SetFocused(bool focused) => FocusFrame?.SetActive(focused);

    /// <summary>The enumeration name split before each inner capital: <c>DamageReduction</c> is "Damage Reduction".</summary>
    public static string Title(object upgradeType) => string.Join(' ', WordStarts().Split(upgradeType.ToString() ?? ""));

    private string CachedTitle(object upgradeType)
    {
        if (!_titles.TryGetValue(upgradeType, out var title))
        {
            title = Title(upgradeType);
            _titles[upgradeType] = title;
        }
        return title;
    }

    /// <inheritdoc />
    protected override void Awake() => Button?.OnClick.AddListener(OnClick);

    /// <inheritdoc />
    protected override void OnDestroy() => Button?.OnClick.RemoveAllListeners();

    private void OnClick()
    {
        if (UpgradeType is { } type)
            Clicked(type);
    }

    [GeneratedRegex("(?<!^)(?=[A-Z])")]
    private static partial Regex WordStarts();
}
