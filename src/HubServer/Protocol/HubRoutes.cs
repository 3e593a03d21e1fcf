namespace Quillmoor.HubServer.Protocol;

/// <summary>Maps a tracker endpoint: the route is "/" + its name, and the request goes through <see cref="HubPipeline"/>.</summary>
internal static class HubRoutes
{
    public static void MapHub<TEndpoints>(
        this RouteGroupBuilder group,
        string endpoint,
        Func<TEndpoints, Func<FieldReader, int, Task<HubOutcome>>> handler)
        where TEndpoints : notnull =>
        group.MapPost("/" + endpoint, (HttpContext context, HubPipeline pipeline, TEndpoints endpoints) =>
            pipeline.HandleAsync(context, endpoint, handler(endpoints)));
}
