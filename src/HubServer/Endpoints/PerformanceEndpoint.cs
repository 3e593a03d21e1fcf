using Quillmoor.HubServer.Protocol;
using Quillmoor.HubServer.Store;

namespace Quillmoor.HubServer.Endpoints;

/// <summary>
/// "/performance": the quality level a device settled on. The latest level of a device model is
/// offered to new devices of that model as "qualitySetting" at initialization.
/// </summary>
internal sealed class PerformanceEndpoint(HubStore store, TimeProvider time)
{
    public const int MaxFps = 100_000;

    public static void Map(RouteGroupBuilder group) =>
        group.MapHub<PerformanceEndpoint>("performance", e => e.Handle);

    private async Task<HubOutcome> Handle(FieldReader fields, int gameId)
    {
        var report = new PerformanceReport(
            fields.Text("deviceModel", allowEmpty: true),
            fields.Text("deviceOs", allowEmpty: true),
            fields.Int("qualitySetting", 1, 10),
            fields.Int("initialFps", -1, MaxFps),
            fields.Int("finalFps", -1, MaxFps));
        if (fields.Failure is { } failure)
        {
            return failure;
        }
        await store.AddPerformanceAsync(gameId, report, time.GetUtcNow().ToUnixTimeMilliseconds());
        return HubOutcome.Ok();
    }
}
