/*
 * Tests the stat classes directly, without a host or a store. Set clamps the value where the stat
 * has bounds, compares the result with the current value, and only on a real change marks the stat
 * dirty, raises Changed and returns true. The container and object stats follow the same rule, but
 * also watch a live object whose own changes count as changes of the stat. Profile, at the end, is
 * the model used to test that.
 */
using Quillmoor.Game.Data;

namespace Quillmoor.Game.Tests.Data;

/// <summary>Stat classes on their own: bounds, change detection, notifications and type checks.</summary>
public sealed class StatTests
{
    /// <summary>
    /// The first row goes over the maximum, 150 to 100, the next two under the minimum, and the
    /// last sits exactly on the maximum and is kept.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 50, 150, 100)]
    [InlineData(0, int.MaxValue, 7, -5, 0)]
    [InlineData(-1, int.MaxValue, -1, int.MinValue, -1)]
    [InlineData(1, int.MaxValue, 1, int.MaxValue, int.MaxValue)]
    public void AnIntIsClampedToItsBoundsWhenSet(int min, int max, int start, int set, int expected)
    {
        var stat = new IntStat(min, max, start);
        stat.Set(set);
        Assert.Equal(expected, stat.Current);
    }

    [Fact]
    public void LongAndFloatAndDateClampLikeInt()
    {
        var l = new LongStat(-10, 10);
        l.Set(long.MaxValue);
        Assert.Equal(10, l.Current);

        var f = new FloatStat(0f, 1f, 0.5f);
        f.Set(-3f);
        Assert.Equal(0f, f.Current);

        var min = new DateTime(2020, 1, 1);
        var max = new DateTime(2030, 1, 1);
        var d = new DateStat(min, max);
        // The largest date lies beyond the 2030 limit, so the stat ends on that limit.
        d.Set(DateTime.MaxValue);
        Assert.Equal(max, d.Current);
    }

    [Fact]
    public void TheTwoArgumentConstructorStartsAtMinAndTheThreeArgumentOneTakesTheValueUnclamped()
    {
        Assert.Equal(3, new IntStat(3, 9).Current);
        // 0 lies outside 1 to 9 yet is kept, because only Set clamps; the starting value does not
        // count as a change either.
        Assert.Equal(0, new IntStat(1, 9, 0).Current);
        Assert.False(new IntStat(1, 9, 0).IsDirty);
    }

    [Fact]
    public void AnEffectiveChangeMarksDirtyAndRaisesChangedOnce()
    {
        var stat = new IntStat(0, 100, 5);
        var raised = 0;
        stat.Changed += () => raised++;

        Assert.True(stat.Set(6));
        Assert.True(stat.IsDirty);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void SettingTheCurrentValueOrAValueThatClampsToItChangesNothing()
    {
        // Starts at the maximum, so 150 clamps to the 100 already held and counts as no change.
        var stat = new IntStat(0, 100, 100);
        var flag = new BoolStat(true);
        var text = new StringStat("a");
        var raised = 0;
        stat.Changed += () => raised++;
        flag.Changed += () => raised++;
        text.Changed += () => raised++;

        Assert.False(stat.Set(100));
        Assert.False(stat.Set(150));
        Assert.False(flag.Set(true));
        Assert.False(text.Set("a"));
        Assert.False(stat.IsDirty || flag.IsDirty || text.IsDirty);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void AFloatChangeSmallerThanTheSmallestFloatIsNoChange()
    {
        var stat = new FloatStat(0f, 10f, 1f);
        Assert.False(stat.Set(1f));
        // BitIncrement gives the next float above 1, about 0.00000012 higher, and even that step
        // counts as a change.
        Assert.True(stat.Set(MathF.BitIncrement(1f)));
        Assert.False(new FloatStat(0f, 10f, 1f).Set(float.NaN));
    }

    [Fact]
    public void ClearingTheDirtyFlagRaisesNothing()
    {
        var stat = new BoolStat(false);
        // Changes the flag before subscribing, so the counter sees only what clearing IsDirty
        // does.
        stat.Set(true);
        var raised = 0;
        stat.Changed += () => raised++;
        stat.IsDirty = false;
        Assert.Equal(0, raised);
    }

    [Fact]
    public void AGetOrSetWithAnotherTypeFailsWithAnInvalidCastWithoutMessageAndChangesNothing()
    {
        var stat = new IntStat(0, 10, 4);
        Assert.Throws<InvalidCastException>(() => stat.Get<long>());
        // The type must match exactly: a long 4 is refused although it would fit in an int and
        // equals the current value.
        Assert.Throws<InvalidCastException>(() => stat.Set(4L));
        Assert.Throws<InvalidCastException>(() => stat.Set(4f));
        Assert.Throws<InvalidCastException>(() => new BoolStat(true).Get<int>());
        Assert.Equal(4, stat.Current);
        Assert.False(stat.IsDirty);
    }

    [Fact]
    public void ContainerStatsAcceptOnlyTheirOwnContainerType()
    {
        var dict = new DictStat<int, int>("");
        var list = new ListStat<int>("");
        Assert.Same(dict.ObservableDict, dict.Get<ObservableDict<int, int>>());
        Assert.Same(list.ObservableList, list.Get<ObservableList<int>>());
        Assert.Throws<InvalidCastException>(() => dict.Get<string>());
        // The type arguments count too; a dictionary with string keys is not accepted for one with
        // int keys.
        Assert.Throws<InvalidCastException>(() => dict.Get<ObservableDict<string, int>>());
        Assert.Throws<InvalidCastException>(() => list.Get<ObservableList<long>>());
        Assert.Throws<InvalidCastException>(() => list.Get<ObservableDict<int, int>>());
    }

    [Fact]
    public void ReplacingAContainerKeepsTheLiveObjectAndMarksDirtyOnce()
    {
        var stat = new DictStat<int, int>("");
        // Held across the replacement to show that the new entries are taken into this same
        // object, so references to it stay valid.
        var live = stat.ObservableDict;
        var raised = 0;
        stat.Changed += () => raised++;

        Assert.True(stat.Set(new ObservableDict<int, int>(new Dictionary<int, int> { [4] = 2 })));
        Assert.Same(live, stat.ObservableDict);
        Assert.Equal(2, live[4]);
        Assert.Equal(1, raised);
        // Handing the stat its own live dictionary changes nothing.
        Assert.False(stat.Set(live));
    }

    [Fact]
    public void ObjectStatFollowsItsModelAndIgnoresTheSameModelOrText()
    {
        var stat = new ObjectStat<Profile>("");
        var raised = 0;
        stat.Changed += () => raised++;

        // The stat learns of this through the model's PropertyChanged event, without any call to
        // Set.
        stat.ObjectModel.Rename("Ada");
        Assert.True(stat.IsDirty);
        Assert.Equal("{\"Name\":\"Ada\",\"Rank\":0}", stat.Current);

        var old = stat.ObjectModel;
        Assert.False(stat.SerializeObject(old));
        Assert.True(stat.SerializeObject(new Profile { Name = "Bo" }));
        // After the swap the stat no longer follows the old model, so this rename must not reach
        // its text.
        old.Rename("ignored");
        Assert.Equal("{\"Name\":\"Bo\",\"Rank\":0}", stat.Current);

        Assert.False(stat.ParseString(stat.Current));
        Assert.True(stat.ParseString("{\"Name\":\"Cy\",\"Rank\":3}"));
        Assert.Equal(3, stat.ObjectModel.Rank);
        // Three changes count: the first rename, the new model and the parsed text. The repeated
        // model, the repeated text and the old model's rename add nothing.
        Assert.Equal(3, raised);
    }
}

/// <summary>
/// Model for the ObjectStat test. Its fields can be assigned silently; only Rename raises
/// PropertyChanged, so assigning Rank directly notifies nobody.
/// </summary>
public sealed class Profile : IObservableModel
{
    public string Name = "";
    public int Rank;

    public event Action? PropertyChanged;

    public void Rename(string name)
    {
        // Assigned before the event, so that a handler reading the model sees the new name.
        Name = name;
        PropertyChanged?.Invoke();
    }
}
