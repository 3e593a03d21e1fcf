/*
 * Pins down how an event name and its parameters are joined into one design event id.
 */
using Quillmoor.Engine.Testing;
using Quillmoor.Sdk.Analytics;

namespace Quillmoor.Sdk.Tests.Analytics;

public sealed class DesignEventIdTests
{
    /// <summary>
    /// Null and empty parameters give the bare name. Of six entries only a to d are kept, in
    /// insertion order. A null value keeps its key, as in "gone_", and 0.5 is written with a point.
    /// </summary>
    public static TheoryData<Dictionary<string, object?>?, string> Ids => new()
    {
        { null, "Tutorial" },
        { new(), "Tutorial" },
        { new() { ["step"] = 3, ["result"] = "ok" }, "Tutorial:step_3:result_ok" },
        { new() { ["a"] = 1, ["b"] = 2, ["c"] = 3, ["d"] = 4, ["e"] = 5, ["f"] = 6 }, "Tutorial:a_1:b_2:c_3:d_4" },
        { new() { ["gone"] = null, ["rate"] = 0.5 }, "Tutorial:gone_:rate_0.5" },
    };

    [Theory]
    [MemberData(nameof(Ids))]
    public void TheIdCarriesTheNameAndAtMostFourParameters(Dictionary<string, object?>? parameters, string expected)
    {
        using var host = new TestHost();
        Assert.Equal(expected, ZetGameAnalyticsConnector.BuildEventId("Tutorial", parameters));
    }
}
