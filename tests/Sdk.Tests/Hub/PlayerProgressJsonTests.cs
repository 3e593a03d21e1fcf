/*
 * Compares the text PlayerProgressJson writes with what the engine's Json.ToJson writes for the
 * same records, once as a dictionary and once as a bare array. A second test pins how a record's
 * Key is put together from its step name and status.
 */
using Quillmoor.Engine.Json;
using Quillmoor.Engine.Testing;
using Quillmoor.Sdk.Hub;

namespace Quillmoor.Sdk.Tests.Hub;

public sealed class PlayerProgressJsonTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    // Names read back from a stored copy can hold anything; the texts must match the engine writer's to the byte.
    [Theory]
    [InlineData("L007")]
    [InlineData("GameStart")]
    [InlineData("")]
    [InlineData("say \"hi\" \\ back")]
    [InlineData("line\nbreak\ttab\u0001")]
    [InlineData("<b>&'+`~ é 漢 😀")]
    public void RecordsAreWrittenAsTheEngineWritesThem(string name)
    {
        var records = new PlayerProgressDictionary
        {
            ["GameStart1"] = new PlayerProgress { stepName = "GameStart", stepCount = 1, stepDuration = 4, status = 1 },
            [name + "0"] = new PlayerProgress { stepName = name, stepCount = 2, stepDuration = -30, status = 0 },
        };
        var json = new PlayerProgressJson();

        Assert.Equal(Json.ToJson(records), json.Dictionary(records));
        var collection = new ZetHubPlayerProgress.PlayerProgressCollection { ProgressList = [.. records.Values] };
        // The engine writes the collection as an object with one ProgressList property. Cutting
        // out the property name and then the outer braces with [1..^1] leaves the bare array that
        // Array has to match.
        var sent = Json.ToJson(collection).Replace("\"ProgressList\":", "", StringComparison.Ordinal)[1..^1];
        Assert.Equal(sent, json.Array(collection.ProgressList));
    }

    [Fact]
    public void AKeyFollowsItsRecordsNameAndStatus()
    {
        var record = new PlayerProgress("L003");
        Assert.Equal("L0030", record.Key);
        // Key follows the current values: status 1 turns L0030 into L0031, and a new name changes
        // it again.
        record.Finalize(1);
        Assert.Equal("L0031", record.Key);
        record.stepName = "L004";
        Assert.Equal("L0041", record.Key);
    }
}
