using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Flow;

namespace Quillmoor.Game.Upgrades;

/// <summary>One slot of the skill bar: an upgrade's icon and its level, hidden while the slot is free.</summary>
public sealed class SkillBarUpgradeElement : SceneComponent
{
    private readonly Action<bool> _onLevelCompleted;

    public SkillBarUpgradeElement() => _onLevelCompleted = _ => ResetElement();

    /// <summary>The slot's image, shown while used (authored).</summary>
    public Image? UpgradeElementImage { get; set; }

    /// <summary>The picture inside the image that takes the icon; the image itself when not set (authored).</summary>
    public Image? Picture { get; set; }

    /// <summary>The level text (authored).</summary>
    public Text? UpgradeElementText { get; set; }

    /// <summary>True while the slot shows an upgrade.</summary>
    public bool IsUsed => UpgradeElementImage is { SceneObject.ActiveSelf: true };

    /// <summary>Shows the slot with an icon.</summary>
    public void InitializeUpgradeElement(Sprite? newImage)
    {
        if (UpgradeElementImage is { } image)
        {
            image.SceneObject.SetActive(true);
            (Picture ?? image).Sprite = newImage;
        }
        UpgradeElementText?.SceneObject.SetActive(true);
    }

    /// <summary>The level text becomes "LV" followed by <paramref name="newText"/>.</summary>
    public void UpdateSkillText(string newText)
    {
        if (UpgradeElementText is { } text)
            text.Value = "LV" + newText;
    }

    /// <summary>Frees the slot: icon and text hidden.</summary>
    public void ResetElement()
    {
        UpgradeElementImage?.SceneObject.SetActive(false);
        UpgradeElementText?.SceneObject.SetActive(false);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        ResetElement();
        LevelBehaviour.Completed += _onLevelCompleted;
    }

    /// <inheritdoc />
    protected override void OnDestroy() => LevelBehaviour.Completed -= _onLevelCompleted;
}
