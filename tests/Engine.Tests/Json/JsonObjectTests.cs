/*
 * Checks how Json.ToJson, Json.FromJson and Json.FromJsonOverwrite map C# objects to JSON text and
 * back. A typical test writes a sample object, reads the text into a copy or an existing target,
 * and compares texts or single fields. Problems show up in the log handed to the calls: an error
 * for a refused text or type, a warning for a dropped value. The counts asserted on it rely on
 * xUnit building a new instance, and so a new log, for each test case.
 */
using CsCheck;

using Quillmoor.Engine.Tests.Support;

namespace Quillmoor.Engine.Tests.Json;

// Inside Quillmoor.Engine.* the name Json is the namespace; the alias picks the class.
using Json = Quillmoor.Engine.Json.Json;

public sealed class JsonObjectTests
{
    private readonly RecordingLog _log = new();

    /// <summary>
    /// The static, constant, read-only, [NonSerialized], property and delegate members of Derived
    /// must stay out of the text, as must the unmarked private _hidden. _secret gets in through its
    /// [SerializeField].
    /// </summary>
    [Fact]
    public void FieldsAreWrittenBaseFirstInDeclarationOrderWithoutWhiteSpace()
    {
        Assert.Equal("{\"baseField\":1,\"_secret\":\"s\",\"z\":0.5,\"a\":true}", Json.ToJson(new Derived(), _log));
    }

    [Fact]
    public void EverySupportedKindIsWrittenAsExpected()
    {
        var value = new Everything
        {
            flag = true,
            small = 255,
            shortValue = -3,
            count = -7,
            big = long.MinValue,
            unsignedValue = uint.MaxValue,
            huge = ulong.MaxValue,
            ratio = 0.1f,
            precise = 1e-300,
            money = 12.50m,
            letter = 'ö',
            name = "Tab\t\"quote\" <b>",
            upgrade = Upgrade.Range,
            numbers = [3, 1],
            words = ["a", ""],
            upgrades = [Upgrade.Damage],
            point = new Point { x = 1, y = -2.5f },
            inner = new Inner { n = 4, items = [9] },
            inners = [new Inner()],
            direction = new System.Numerics.Vector3(1, 2, 3),
        };

        // notMarked, map, maybe and when are missing from this text although the first three are
        // not null: kinds the writer does not support are skipped without an error. Enums are
        // written as numbers, so Range gives 5.
        Assert.Equal(
            "{\"flag\":true,\"small\":255,\"shortValue\":-3,\"count\":-7,\"big\":-9223372036854775808," +
            "\"unsignedValue\":4294967295,\"huge\":18446744073709551615,\"ratio\":0.1,\"precise\":1E-300,\"money\":12.50," +
            "\"letter\":\"ö\",\"name\":\"Tab\\t\\\"quote\\\" <b>\",\"upgrade\":5,\"numbers\":[3,1],\"words\":[\"a\",\"\"]," +
            "\"upgrades\":[2],\"point\":{\"x\":1,\"y\":-2.5},\"inner\":{\"n\":4,\"items\":[9]},\"inners\":[{\"n\":0,\"items\":[]}]," +
            "\"direction\":{\"X\":1,\"Y\":2,\"Z\":3}}",
            Json.ToJson(value, _log));
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// A null does not survive as null: a null inner is written like a fresh Inner, so a reader
    /// cannot tell them apart. A null root gives an empty text.
    /// </summary>
    [Fact]
    public void NullTextsListsAndObjectsAreWrittenEmpty()
    {
        var json = Json.ToJson(new Everything(), _log);
        Assert.Contains("\"name\":\"\"", json);
        Assert.Contains("\"numbers\":[]", json);
        Assert.Contains("\"words\":[]", json);
        Assert.Contains("\"inner\":{\"n\":0,\"items\":[]}", json);
        Assert.Equal("", Json.ToJson(null, _log));
    }

    [Fact]
    public void EverythingReadsBackFromItsOwnText()
    {
        var original = new Everything
        {
            flag = true,
            small = 7,
            count = int.MaxValue,
            big = long.MaxValue,
            huge = ulong.MaxValue,
            ratio = float.NaN,
            precise = double.NegativeInfinity,
            money = -0.001m,
            letter = '"',
            name = "ü€😀",
            upgrade = Upgrade.Damage,
            numbers = [1, 2, 3],
            words = ["x"],
            upgrades = [Upgrade.Range, Upgrade.Health],
            point = new Point { x = float.Epsilon, y = float.MaxValue },
            inner = new Inner { n = -1, items = [5, 6] },
            inners = [new Inner { n = 2 }, new Inner { n = 3 }],
        };

        var copy = Json.FromJson<Everything>(Json.ToJson(original, _log), _log)!;

        // Comparing texts covers the written fields at once but would miss a loss in writing: if
        // NaN became 0, the copy would hold 0 and both texts would still match. Hence the direct
        // checks that follow.
        Assert.Equal(Json.ToJson(original, _log), Json.ToJson(copy, _log));
        Assert.True(float.IsNaN(copy.ratio));
        Assert.Equal(double.NegativeInfinity, copy.precise);
        Assert.Equal(ulong.MaxValue, copy.huge);
        Assert.Equal([Upgrade.Range, Upgrade.Health], copy.upgrades);
        Assert.Equal(3, copy.inners![1].n);
        Assert.Empty(_log.Errors);
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void CallbacksRunBeforeWritingAndAfterReading()
    {
        var levels = new UpgradeLevels();
        levels.Levels[Upgrade.Damage] = 3;
        levels.Levels[Upgrade.Range] = 1;

        // OnBeforeSerialize copies Levels into _keys and _values, which are the fields written.
        // Damage (2) was added before Range (5), hence [2,5] beside [3,1].
        var json = Json.ToJson(levels, _log);

        Assert.Equal("{\"_keys\":[2,5],\"_values\":[3,1]}", json);
        Assert.Equal(1, levels.BeforeCalls);
        var copy = Json.FromJson<UpgradeLevels>(json, _log)!;
        Assert.Equal(1, copy.AfterCalls);
        Assert.Equal(3, copy.Levels[Upgrade.Damage]);
        Assert.Equal(1, copy.Levels[Upgrade.Range]);
        Assert.Equal("{\"_keys\":[],\"_values\":[]}", Json.ToJson(new UpgradeLevels(), _log));
    }

    [Fact]
    public void NestedObjectsAreRebuiltBeforeTheirOwner()
    {
        var owner = new Owner();
        owner.levels.Levels[Upgrade.Health] = 2;

        // Owner.OnAfterDeserialize sets the flag if the child's callback has already run once and
        // filled Levels. Were the owner called first, AfterCalls would still be 0.
        var copy = Json.FromJson<Owner>(Json.ToJson(owner, _log), _log)!;

        Assert.True(copy.SawRebuiltChild);
    }

    [Fact]
    public void ParallelArraysOfDifferentLengthsLeaveTheMapAlone()
    {
        var levels = new UpgradeLevels();
        levels.Levels[Upgrade.Health] = 1;

        // With two keys against three values, OnAfterDeserialize returns before clearing Levels,
        // so Health keeps its 1. The text itself is well formed, hence true.
        Assert.True(Json.FromJsonOverwrite("{\"_keys\":[2,5],\"_values\":[3,1,4]}", levels, _log));

        Assert.Equal(1, Assert.Single(levels.Levels).Value);
    }

    [Fact]
    public void OverwriteKeepsFieldsTheTextDoesNotName()
    {
        var target = new Everything { count = 5, name = "kept", inner = new Inner { n = 1, items = [1] } };

        // inner is merged, not replaced: n becomes 2 while the unnamed items stays [1]. The
        // unknown name is passed over without a warning.
        Json.FromJsonOverwrite("{\"name\":\"new\",\"inner\":{\"n\":2},\"unknown\":[1,2]}", target, _log);

        Assert.Equal(5, target.count);
        Assert.Equal("new", target.name);
        Assert.Equal(2, target.inner!.n);
        Assert.Equal([1], target.inner.items);
        Assert.Empty(_log.Warnings);
    }

    /// <summary>
    /// An int is accepted from a quoted number and from 2.0 or 1e1, whose values are whole. The
    /// empty list shows that reading replaces the default [0,0] instead of appending.
    /// </summary>
    [Theory]
    [InlineData("{\"_list\":[0,0]}", new[] { 0, 0 })]
    [InlineData("{\"_list\":[\"3\",\"1\"]}", new[] { 3, 1 })]
    [InlineData("{\"_list\":[2.0,1e1]}", new[] { 2, 10 })]
    [InlineData("{\"_list\":[]}", new int[0])]
    public void NumbersAlsoReadFromTexts(string json, int[] expected)
    {
        Assert.Equal(expected, Json.FromJson<IntList>(json, _log)!.List);
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void TheDefaultListIsWrittenAsTheStoredForm()
    {
        Assert.Equal("{\"_list\":[0,0]}", Json.ToJson(new IntList(), _log));
    }

    /// <summary>
    /// These texts are well formed but hold one value the field cannot take, so the call still
    /// returns true. 256 and -1 lie outside a byte, 99999999999 exceeds int.MaxValue (2147483647)
    /// and 1e39 exceeds float.MaxValue (about 3.4e38). One bad element rejects the whole list:
    /// numbers stays [7] and does not become [1].
    /// </summary>
    [Theory]
    [InlineData("{\"count\":\"many\"}")]
    [InlineData("{\"count\":2.5}")]
    [InlineData("{\"count\":99999999999}")]
    [InlineData("{\"count\":true}")]
    [InlineData("{\"count\":[1]}")]
    [InlineData("{\"small\":256}")]
    [InlineData("{\"small\":-1}")]
    [InlineData("{\"numbers\":[1,\"x\"]}")]
    [InlineData("{\"name\":5}")]
    [InlineData("{\"inner\":[]}")]
    [InlineData("{\"point\":null}")]
    [InlineData("{\"upgrade\":\"Nope\"}")]
    [InlineData("{\"ratio\":1e39}")]
    public void AValueThatDoesNotFitIsLoggedAndTheFieldKept(string json)
    {
        var target = new Everything { count = 5, small = 6, numbers = [7], name = "n", inner = new Inner { n = 8 }, ratio = 9 };
        var before = Json.ToJson(target, _log);

        Assert.True(Json.FromJsonOverwrite(json, target, _log));

        Assert.Equal(before, Json.ToJson(target, _log));
        Assert.Single(_log.Warnings);
    }

    /// <summary>
    /// Well-formed JSON whose root is not an object is refused like broken text. The three calls
    /// log three errors; the struct Stamp comes back as its default.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{\"count\":")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("not json")]
    public void MalformedTextIsLoggedAndChangesNothing(string? json)
    {
        Assert.Null(Json.FromJson<Everything>(json, _log));
        Assert.Equal(default, Json.FromJson<Stamp>(json, _log));

        var target = new Everything { count = 5 };
        Assert.False(Json.FromJsonOverwrite(json, target, _log));
        Assert.Equal(5, target.count);
        Assert.Equal(3, _log.Errors.Count);
    }

    [Fact]
    public void LoneSurrogatesNeitherThrowNorCorruptOtherFields()
    {
        var target = new Everything { count = 1, name = "kept" };
        // The C# string holds a JSON escape here, so the text is intact and one value fails: name
        // is kept while count is still read.
        Assert.True(Json.FromJsonOverwrite("{\"name\":\"\\uD800\",\"count\":2}", target, _log));
        Assert.Equal(2, target.count);
        Assert.Equal("kept", target.name);
        Assert.Single(_log.Warnings);
        // A lone surrogate in the text itself (not escaped) has no UTF-8 form: the text is malformed.
        Assert.False(Json.FromJsonOverwrite("{\"count\":3,\"name\":\"\uD800\"}", target, _log));
        Assert.Equal(2, target.count);
        Assert.Single(_log.Errors);

        var written = Json.ToJson(new Everything { name = "a\uD800b" }, _log);
        Assert.Contains("\"name\":\"a\\uFFFDb\"", written);
    }

    [Fact]
    public void EnumsAlsoReadFromTheirNames()
    {
        Assert.Equal(Upgrade.Range, Json.FromJson<Everything>("{\"upgrade\":\"Range\"}", _log)!.upgrade);
    }

    [Fact]
    public void ASelfContainingTypeStopsAtTheDepthLimit()
    {
        // A null next is written as a fresh Chain whose own next is null again, so without a limit
        // the writing would not end. The cut-off text is still complete enough to read back.
        var json = Json.ToJson(new Chain { value = 1 }, _log);

        Assert.StartsWith("{\"value\":1,\"next\":{\"value\":0,\"next\":{", json);
        Assert.Single(_log.Warnings);
        Assert.NotNull(Json.FromJson<Chain>(json, _log));
    }

    [Fact]
    public void ValuesThatCannotBeObjectsAreRefused()
    {
        Assert.Equal("{}", Json.ToJson(42, _log));
        Assert.Equal(0, Json.FromJson<int>("{}", _log));
        Assert.Null(Json.FromJson<List<int>>("{}", _log));
        Assert.Equal(3, _log.Errors.Count);
    }

    [Fact]
    public void StructsRoundTrip()
    {
        // This tick count is above 2^53 (about 9.0e15), where a double cannot hold every whole
        // number; going through double would lose the final 1.
        var stamp = new Stamp { ticks = 638_000_000_000_000_001, label = "a" };
        Assert.Equal("{\"ticks\":638000000000000001,\"label\":\"a\"}", Json.ToJson(stamp, _log));
        Assert.Equal(stamp, Json.FromJson<Stamp>(Json.ToJson(stamp, _log), _log));
    }

    [Fact]
    public void RandomValuesSurviveARoundTrip()
    {
        // Strings with a lone surrogate are filtered out because the writer puts U+FFFD in its
        // place, so they could not compare equal.
        var gen = Gen.Select(Gen.Int, Gen.Long, Gen.Float, Gen.Double, Gen.Bool, Gen.String.Where(NoLoneSurrogate), Gen.Int.Array[0, 5])
            .Select((i, l, f, d, b, s, a) => new Everything { count = i, big = l, ratio = f, precise = d, flag = b, name = s, numbers = a });

        gen.Sample(original =>
        {
            var copy = Json.FromJson<Everything>(Json.ToJson(original, _log), _log)!;
            Assert.Equal(original.count, copy.count);
            Assert.Equal(original.big, copy.big);
            Assert.Equal(BitConverter.SingleToInt32Bits(original.ratio), BitConverter.SingleToInt32Bits(copy.ratio));
            Assert.Equal(original.precise, copy.precise);
            Assert.Equal(original.flag, copy.flag);
            Assert.Equal(original.name, copy.name);
            Assert.Equal(original.numbers, copy.numbers);
        });
    }

    /// <summary>
    /// An empty string passes. A valid pair is stepped over as a whole, or its low half would be
    /// met next and taken for a lone one. A high half at the very end fails the length check and
    /// falls to the second branch.
    /// </summary>
    private static bool NoLoneSurrogate(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                i++;
            else if (char.IsSurrogate(s[i]))
                return false;
        }

        return true;
    }
}
