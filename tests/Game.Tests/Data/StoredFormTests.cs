/*
 * Pins the exact JSON text that DictStat and ListStat keep in Current, and checks that reading
 * such a text gives the same contents back. Changes go through the stat's ObservableDict or
 * ObservableList, or through Set with a whole new collection, and Current must follow at once.
 * Fixed examples cover the accepted input forms and the change signals, while generated
 * collections cover round trips. Expected texts are put together by hand, so an error shared by
 * the stat's reader and writer can't hide itself.
 */
using System.Globalization;
using CsCheck;
using Quillmoor.Game.Data;
using Quillmoor.Game.Upgrades;

namespace Quillmoor.Game.Tests.Data;

/// <summary>The JSON texts of the container stats: they are the stored form, byte for byte.</summary>
public sealed class StoredFormTests
{
    [Fact]
    public void MinorUpgradesWriteKeysAsNumbersInInsertionOrder()
    {
        var stat = new DictStat<MinorUpgradeType, int>("");
        stat.ObservableDict[MinorUpgradeType.Damage] = 3;
        stat.ObservableDict[MinorUpgradeType.Range] = 1;
        // Keys are the enum's numbers, Damage 2 and Range 5, and each value belongs to the key at
        // the same position. Renumbering the enum would change the meaning of stored texts.
        Assert.Equal("{\"_keys\":[2,5],\"_values\":[3,1]}", stat.Current);
    }

    [Fact]
    public void AnEmptyDictionaryIsTwoEmptyArrays()
    {
        Assert.Equal("{\"_keys\":[],\"_values\":[]}", new DictStat<MajorUpgradeType, int>("").Current);
        // Starts with one entry so that Clear has something to remove and must rewrite the text.
        var stat = new DictStat<MajorUpgradeType, int>("{\"_keys\":[6],\"_values\":[2]}");
        stat.ObservableDict.Clear();
        Assert.Equal("{\"_keys\":[],\"_values\":[]}", stat.Current);
    }

    [Fact]
    public void TheDefaultWeaponsTextReadsAsTwoZerosAndIsRewrittenCanonically()
    {
        var stat = new ListStat<int>("[\"0\",\"0\"]");
        Assert.Equal([0, 0], stat.ObservableList);
        // Quoted numbers are accepted as ints, but Current already holds the canonical form after
        // construction, with no write in between.
        Assert.Equal("{\"_list\":[0,0]}", stat.Current);
    }

    [Theory]
    [InlineData("[3,1]")]
    [InlineData("{\"_list\":[3,1]}")]
    [InlineData("{\"_list\":[\"3\",\"1\"]}")]
    [InlineData(" [ 3 , 1 ] ")]
    public void AListReadsFromEveryAcceptedForm(string json)
    {
        var stat = new ListStat<int>(json);
        Assert.Equal([3, 1], stat.ObservableList);
        Assert.Equal("{\"_list\":[3,1]}", stat.Current);
    }

    [Fact]
    public void ListWritesRewriteTheText()
    {
        var stat = new ListStat<int>("[0,0]");
        stat.ObservableList[1] = 7;
        Assert.Equal("{\"_list\":[0,7]}", stat.Current);
        // Index 0 goes, so [0,7] becomes [7], and the Add makes it [7,-2]. The text is built from
        // the live list after each kind of change.
        stat.ObservableList.RemoveAt(0);
        stat.ObservableList.Add(-2);
        Assert.Equal("{\"_list\":[7,-2]}", stat.Current);
    }

    [Fact]
    public void DictionaryReadsAreNotChangesButWritesAre()
    {
        // Key 0 is MovementSpeed and Health is absent, so the reads below cover both a hit and a
        // miss.
        var stat = new DictStat<MinorUpgradeType, int>("{\"_keys\":[0],\"_values\":[4]}");
        var raised = 0;
        stat.Changed += () => raised++;

        _ = stat.ObservableDict[MinorUpgradeType.MovementSpeed];
        _ = stat.ObservableDict.ContainsKey(MinorUpgradeType.Health);
        _ = stat.ObservableDict.TryGetValue(MinorUpgradeType.Health, out _);
        // The body is empty because enumerating is itself the read under test.
        foreach (var _ in stat.ObservableDict)
        {
        }

        // Removing an absent key changes nothing, so it must neither raise Changed nor mark the
        // stat dirty. A dirty stat would be written at the next flush for no reason.
        Assert.False(stat.ObservableDict.Remove(MinorUpgradeType.Health));
        Assert.False(stat.IsDirty);
        Assert.Equal(0, raised);

        Assert.True(stat.ObservableDict.Remove(MinorUpgradeType.MovementSpeed));
        Assert.True(stat.IsDirty);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void DictionaryTextsRoundTripExactly() =>
        Gen.Dictionary(Gen.Enum<MinorUpgradeType>(), Gen.Int)[0, 7].Sample(pairs =>
        {
            var stat = new DictStat<MinorUpgradeType, int>("");
            foreach (var (key, value) in pairs)
                stat.ObservableDict[key] = value;

            Assert.Equal(ExpectedDictText(stat.ObservableDict), stat.Current);
            var reread = new DictStat<MinorUpgradeType, int>(stat.Current);
            // Both sides are sorted by key, so this compares contents whatever the order; the next
            // line compares the texts and with them the order.
            Assert.Equal(pairs.OrderBy(p => p.Key), reread.ObservableDict.OrderBy(p => p.Key));
            Assert.Equal(stat.Current, reread.Current);
        });

    [Fact]
    public void IntKeyedDictionaryTextsRoundTripExactly() =>
        Gen.Dictionary(Gen.Int, Gen.Int)[0, 20].Sample(pairs =>
        {
            var stat = new DictStat<int, int>("");
            // Replaces the whole dictionary through Set, where the enum test writes entry by
            // entry, and lets keys be any int, negative ones included.
            stat.Set(new ObservableDict<int, int>(pairs));
            Assert.Equal(ExpectedDictText(stat.ObservableDict), stat.Current);
            Assert.Equal(stat.Current, new DictStat<int, int>(stat.Current).Current);
        });

    [Fact]
    public void ListTextsRoundTripExactlyAndBareArraysReadTheSame() =>
        Gen.Int.List[0, 20].Sample(items =>
        {
            var stat = new ListStat<int>("");
            stat.Set(new ObservableList<int>(items));
            // The same items without the "_list" wrapper: 3 and 1 give [3,1]. Reading this must
            // yield the same list as reading the wrapped text.
            var bare = "[" + string.Join(",", items.Select(i => i.ToString(CultureInfo.InvariantCulture))) + "]";

            Assert.Equal("{\"_list\":" + bare + "}", stat.Current);
            Assert.Equal(items, new ListStat<int>(stat.Current).ObservableList);
            Assert.Equal(items, new ListStat<int>(bare).ObservableList);
        });

    /// <summary>
    /// Builds the expected text without the stat's own JSON code, in the order the dictionary
    /// enumerates. Convert.ToInt64 turns enum and int keys alike into numbers, so Damage=3 and
    /// Range=1 give keys [2,5] and values [3,1]. A key type that can't be converted to a long would
    /// throw.
    /// </summary>
    private static string ExpectedDictText<TKey>(ObservableDict<TKey, int> dict)
        where TKey : notnull
    {
        var keys = new List<string>();
        var values = new List<string>();
        foreach (var (key, value) in dict)
        {
            keys.Add(Convert.ToInt64(key, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture));
            values.Add(value.ToString(CultureInfo.InvariantCulture));
        }

        return "{\"_keys\":[" + string.Join(",", keys) + "],\"_values\":[" + string.Join(",", values) + "]}";
    }
}
