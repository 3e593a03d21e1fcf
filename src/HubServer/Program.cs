using Quillmoor.HubServer;
using Quillmoor.HubServer.Store;

var errors = new List<string>();
var options = HubCommandLine.Parse(args, errors, out var helpWanted);
if (helpWanted)
{
    Console.WriteLine(HubCommandLine.Usage);
    return 0;
}

await using var server = HubServerApp.Create(options);
foreach (var error in errors)
{
    server.Logger.LogError("Command line: {Error}", error);
}
try
{
    await server.StartAsync();
}
catch (HubStoreException e)
{
    server.Logger.LogCritical("Cannot start: {Reason}", e.Message);
    return 1;
}
catch (IOException e)
{
    // Kestrel reports a port in use or an address it cannot bind this way.
    server.Logger.LogCritical("Cannot listen: {Reason}", e.Message);
    return 1;
}
await server.WaitForShutdownAsync();
return 0;
