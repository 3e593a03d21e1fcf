using Quillmoor.Engine.Tests.Support;
using Quillmoor.Tests.Shared;

namespace Quillmoor.Engine.Tests.Json;

// Inside Quillmoor.Engine.* the name Json is the namespace; the alias picks the class.
using Json = Quillmoor.Engine.Json.Json;

/// <summary>Generated hostile text against the JSON reader and the field reader: nothing throws, a refusal changes nothing.</summary>
public sealed class JsonFuzzTests
{
    private static readonly string[] _fieldNames =
    [
        "flag", "small", "shortValue", "count", "big", "unsignedValue", "huge", "ratio", "precise", "money", "letter", "name",
        "upgrade", "numbers", "words", "upgrades", "point", "x", "y", "inner", "n", "items", "inners", "maybe",
    ];

    [Fact]
    public void TheReaderAnswersEveryTextWithAValueOrNull()
    {
        FuzzInputs.Run(FuzzInputs.Json(_fieldNames), 24, text =>
        {
            var value = Json.Parse(text);
            // Whatever it read can be walked: maps, lists, longs, doubles, strings, booleans, nulls only.
            Walk(value);
        });
    }

    [Fact]
    public void TheFieldReaderTakesWhatFitsAndARefusalLeavesTheObjectAsItWas()
    {
        var log = new RecordingLog();
        FuzzInputs.Run(FuzzInputs.Json(_fieldNames), 25, text =>
        {
            var target = new Everything { name = "kept", numbers = [1, 2], inner = new Inner { n = 4 } };
            var before = Json.ToJson(target, log);
            if (!Json.FromJsonOverwrite(text, target, log))
                Assert.Equal(before, Json.ToJson(target, log));
            Json.ToJson(Json.FromJson<Everything>(text, log), log);
        });
    }

    private static void Walk(object? value)
    {
        switch (value)
        {
            case Dictionary<string, object?> map:
                foreach (var item in map.Values)
                    Walk(item);
                break;
            case List<object?> list:
                foreach (var item in list)
                    Walk(item);
                break;
            case null or string or long or double or bool:
                break;
            default:
                Assert.Fail("unexpected value " + value.GetType().Name);
                break;
        }
    }
}
