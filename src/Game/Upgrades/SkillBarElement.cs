using System.Globalization;
using Quillmoor.Engine;
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Game.Data;
using Quillmoor.Game.Flow;

namespace Quillmoor.Game.Upgrades;

/// <summary>
/// The HUD's skill bar: the upgrades taken during the level with their levels, major and minor in four slots each,
/// filled left to right. A new weapon is not shown; the level's end empties the bar.
/// </summary>
public sealed class SkillBarElement : SceneComponent
{
    private const int SlotCount = 4;

    private readonly Dictionary<MajorUpgradeType, SkillBarUpgradeElement> _majorUpgradeDictionary = new();
    private readonly Dictionary<MinorUpgradeType, SkillBarUpgradeElement> _minorUpgradeDictionary = new();
    private readonly Action<MajorUpgradeType> _onMajor;
    private readonly Action<MinorUpgradeType> _onMinor;
    private readonly Action<bool> _onLevelCompleted;
    private int _addedMajorSkillIndex;
    private int _addedMinorSkillIndex;
    private bool _subscribed;

    public SkillBarElement()
    {
        _onMajor = OnMajorUpgrade;
        _onMinor = OnMinorUpgrade;
        _onLevelCompleted = _ => Clear();
    }

    /// <summary>The slots of major upgrades, left to right (authored).</summary>
    public List<SkillBarUpgradeElement> MajorSkillBarUpgradeElements { get; } = new();

    /// <summary>The slots of minor upgrades, left to right (authored).</summary>
    public List<SkillBarUpgradeElement> MinorSkillBarUpgradeElements { get; } = new();

    /// <summary>The choice screen whose button data gives the icons (authored).</summary>
    public UpgradeContainer? Container { get; set; }

    /// <summary>The slot showing a major upgrade; null when it has none.</summary>
    public SkillBarUpgradeElement? SlotOf(MajorUpgradeType type) => _majorUpgradeDictionary.GetValueOrDefault(type);

    /// <summary>The slot showing a minor upgrade; null when it has none.</summary>
    public SkillBarUpgradeElement? SlotOf(MinorUpgradeType type) => _minorUpgradeDictionary.GetValueOrDefault(type);

    /// <inheritdoc />
    protected override void Awake()
    {
        UpgradeController.MajorUpgradeOccurred += _onMajor;
        UpgradeController.MinorUpgradeOccurred += _onMinor;
        LevelBehaviour.Completed += _onLevelCompleted;
        _subscribed = true;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (!_subscribed)
            return;
        UpgradeController.MajorUpgradeOccurred -= _onMajor;
        UpgradeController.MinorUpgradeOccurred -= _onMinor;
        LevelBehaviour.Completed -= _onLevelCompleted;
    }

    private void OnMajorUpgrade(MajorUpgradeType type)
    {
        var icon = Container is { } c && c.MajorUpgradeButtonDataDictionary.TryGetValue(type, out var data) ? data.Sprite : null;
        Show(type, _majorUpgradeDictionary, MajorSkillBarUpgradeElements, ref _addedMajorSkillIndex, icon,
            PlayerData.MajorUpgrades.TryGetValue(type, out int level) ? level : 1);
    }

    private void OnMinorUpgrade(MinorUpgradeType type)
    {
        var icon = Container is { } c && c.MinorUpgradeButtonDataDictionary.TryGetValue(type, out var data) ? data.Sprite : null;
        Show(type, _minorUpgradeDictionary, MinorSkillBarUpgradeElements, ref _addedMinorSkillIndex, icon,
            PlayerData.MinorUpgrades.TryGetValue(type, out int level) ? level : 1);
    }

    private static void Show<T>(T type, Dictionary<T, SkillBarUpgradeElement> slots, List<SkillBarUpgradeElement> elements, ref int next,
        Engine.Rendering.Sprite? icon, int level) where T : struct, Enum
    {
        if (slots.TryGetValue(type, out var slot))
        {
            slot.UpdateSkillText(level.ToString(CultureInfo.InvariantCulture));
            Log.Info(type + "upgraded");
            return;
        }
        if (next > SlotCount - 1 || next >= elements.Count)
            return;
        slot = elements[next];
        slot.InitializeUpgradeElement(icon);
        slots[type] = slot;
        next++;
        slot.UpdateSkillText("1");
    }

    private void Clear()
    {
        _majorUpgradeDictionary.Clear();
        _minorUpgradeDictionary.Clear();
        _addedMajorSkillIndex = 0;
        _addedMinorSkillIndex = 0;
        foreach (var slot in MajorSkillBarUpgradeElements)
            slot.ResetElement();
        foreach (var slot in MinorSkillBarUpgradeElements)
            slot.ResetElement();
    }
}
