/*
 * Parses the command line, then prints the usage, backs up the SQLite file, or runs the server
 * until shutdown. The exit code is 0 for help, a finished backup or a normal shutdown, and 1 for a
 * refused or failed backup or a failed start. Parse errors do not stop a server run; they are
 * logged once its logger exists.
 */
using Quillmoor.HubServer;
using Quillmoor.HubServer.Store;

var errors = new List<string>();
var options = HubCommandLine.Parse(args, errors, out var helpWanted, out var backupTo);
if (helpWanted)
{
    Console.WriteLine(HubCommandLine.Usage);
    return 0;
}
if (backupTo is not null && options.ConnectionString is not null)
{
    await Console.Error.WriteLineAsync("Backup failed: --backup copies a SQLite file; back up a PostgreSQL database with pg_dump");
    return 1;
}
if (backupTo is not null)
{
    try
    {
        HubStore.Backup(options.DatabasePath, backupTo);
        Console.WriteLine($"Backed up {Path.GetFullPath(options.DatabasePath)} to {Path.GetFullPath(backupTo)}");
        return 0;
    }
    catch (HubStoreException e)
    {
        await Console.Error.WriteLineAsync("Backup failed: " + e.Message);
        return 1;
    }
}

await using var server = HubServerApp.Create(options);
foreach (var error in errors)
{
    server.Logger.LogError("Command line: {Error}", error);
}
try
{
    // Returns once the server is listening, so these catches cover startup only, not failures
    // while serving.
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
