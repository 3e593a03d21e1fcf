/*
 * Checks how a tracker reply body is judged. GetServerResult accepts a JSON object whose
 * ServerReturnCode is zero, as a number or as numeric text, and hands back the parsed map for a
 * refused object too, while a body that is not an object gives no map. Refusals are seen through
 * the error lines captured by the test host. The constructor therefore turns the ZetLog switch on,
 * after the field initializer has built the host.
 */
using Quillmoor.Engine.Testing;
using Quillmoor.Sdk.Hub;
using Quillmoor.Sdk.Logging;

namespace Quillmoor.Sdk.Tests.Hub;

public sealed class ZetHubHelperTests : IDisposable
{
    private readonly TestHost _host = new();

    public ZetHubHelperTests() => ZetLog.IsDebugModeOn = true;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Text that is no number is refused although the logged code reads 0, so a code of 0 in the
    /// log does not prove success. A missing code, or a body that is no object, is logged as -1.
    /// </summary>
    [Theory]
    [InlineData("{\"ServerReturnCode\":0,\"playerId\":5}", true, true, null)]
    [InlineData("{\"ServerReturnCode\":\"0\"}", true, true, null)]
    [InlineData("{\"ServerReturnCode\":0.0}", true, true, null)]
    [InlineData("{\"ServerReturnCode\":3}", false, true, "Server Error! ServerReturnCode: 3 result[\"ServerReturnCode\"] = 3")]
    [InlineData("{\"ServerReturnCode\":\"x\"}", false, true, "Server Error! ServerReturnCode: 0 result[\"ServerReturnCode\"] = x")]
    [InlineData("{\"ServerReturnCode\":true}", false, true, "ServerReturnCode: 0 result[\"ServerReturnCode\"] = True")]
    [InlineData("{\"playerId\":5}", false, true, "Server Error! ServerReturnCode: -1")]
    [InlineData("[0]", false, false, "Server Error! ServerReturnCode: -1")]
    [InlineData("0", false, false, "Server Error! ServerReturnCode: -1")]
    [InlineData("<html>", false, false, "Server Error! ServerReturnCode: -1")]
    [InlineData("", false, false, "Server Error! ServerReturnCode: -1")]
    [InlineData(null, false, false, "Server Error! ServerReturnCode: -1")]
    public void JudgesTheBodyAndKeepsAnyObject(string? body, bool expected, bool hasMap, string? error)
    {
        bool ok = ZetHubHelper.GetServerResult(body, out var result);

        Assert.Equal(expected, ok);
        Assert.Equal(hasMap, result is not null);
        if (error is null)
            Assert.Empty(_host.Errors);
        else
            Assert.Contains(_host.Errors, e => e.Contains(error, StringComparison.Ordinal));
    }

    [Fact]
    public void ThePlayerIdOfAnAcceptedBodyIsA64BitInteger()
    {
        Assert.True(ZetHubHelper.GetServerResult("{\"ServerReturnCode\":0,\"playerId\":5}", out var result));
        // Whole JSON numbers arrive as long, so a cast of the boxed value to int would throw.
        Assert.Equal(5L, Assert.IsType<long>(result!["playerId"]));
        Assert.Equal(2, result.Count);
    }
}
