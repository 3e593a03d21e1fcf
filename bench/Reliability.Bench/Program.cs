using System.Diagnostics;
using System.Globalization;
using Quillmoor.Reliability.Bench;

// Crash and fault runs of the real game against the real backend server, both as processes.
//   crash [RUNS] [SEED]: the game is killed (SIGKILL) RUNS times at random moments right after a level end (stats
//     flush, progress stored and sent), a progress send or a session send; every restart must find a consistent
//     store, and after a last clean start everything the client had stored must be on the server.
//   faults [SEED]: one session of ten levels while the server answers 500s, slow and malformed (after storing)
//     answers and is killed and restarted; nothing the client finished may be lost; duplicates are counted.
//   instances [SEED]: one session of ten levels against two server instances sharing one PostgreSQL database
//     behind one loopback address; one instance is killed (SIGKILL) mid-session and stays down; nothing the
//     client finished may be lost; duplicates are counted. PostgreSQL: a cluster from .ci/postgres.
//   dotnet build Quillmoor.slnx -c Release && dotnet run --project bench/Reliability.Bench -c Release --no-build -- crash 20 1
var inv = CultureInfo.InvariantCulture;
string mode = args.Length > 0 ? args[0] : "crash";
int runs = mode == "crash" && args.Length > 1 ? int.Parse(args[1], inv) : 20;
int seed = args.Length > (mode == "crash" ? 2 : 1) ? int.Parse(args[mode == "crash" ? 2 : 1], inv) : 1;
var root = FindRoot();
var gameDll = Path.Combine(root, "src/Quillmoor/bin/Release/net10.0/Quillmoor.dll");
var serverDll = Path.Combine(root, "src/HubServer/bin/Release/net10.0/Quillmoor.HubServer.dll");
var work = Directory.CreateTempSubdirectory("reliability-").FullName;
var data = Path.Combine(work, "game");
var rng = new Random(seed);
var ledger = new ClientLedger();
var clock = Stopwatch.StartNew();
using var postgres = mode == "instances" ? SharedDatabase.Create(root) : null;
using var hub = new HubProcess(serverDll, Path.Combine(work, "hub.db"), faults: mode == "faults", postgres?.ConnectionString);
hub.Start();
using var second = postgres is null ? null : new HubProcess(serverDll, Path.Combine(work, "hub.db"), faults: false, postgres.ConnectionString);
second?.Start();
using var balancer = second is null ? null : new LoopbackBalancer([hub.Port, second.Port]);
var trackerUrl = balancer is null ? hub.TrackerUrl : balancer.BaseUrl + "/tracker";
Console.WriteLine($"{mode}: seed {seed}, data {work}");

int problems = mode switch
{
    "crash" => Crash(),
    "faults" => Faults(),
    "instances" => Instances(),
    _ => throw new ArgumentException("mode is crash or faults, not " + mode),
};
var delivery = Drain();
Console.WriteLine($"{mode}: {delivery}");
if (!delivery.NothingLost)
    problems++;
Console.WriteLine($"{mode}: {(problems == 0 ? "held" : problems.ToString(inv) + " problem(s)")} in {clock.Elapsed.TotalSeconds:0} s");
return problems == 0 ? 0 : 1;

int Crash()
{
    string[] triggers = [ClientLedger.LevelEnd, ClientLedger.ProgressSend, ClientLedger.SessionSend];
    int bad = 0, kills = 0;
    var perTrigger = new Dictionary<string, int>(StringComparer.Ordinal);
    Console.WriteLine(" run  killed after                               delay  quick_check  set aside  store errors at restart");
    string? lastKill = null;
    for (int run = 1; run <= runs + 1; run++)
    {
        bool last = run > runs;
        var trigger = triggers[rng.Next(triggers.Length)];
        int occurrence = rng.Next(1, 4);
        int delayMs = rng.Next(0, 12);
        int target = ledger.Seen(trigger) + occurrence;
        int armed = 0;
        ledger.BeginStart();
        using var game = GameProcess.Start(gameDll, data, trackerUrl, ledger, last ? null : (g, _) =>
        {
            if (ledger.Seen(trigger) < target || Interlocked.Exchange(ref armed, 1) == 1)
                return;
            if (delayMs == 0)
                g.Kill();
            else
                Task.Delay(delayMs).ContinueWith(_ => g.Kill(), TaskScheduler.Default);
        }, "--bot");
        game.WaitForExit(TimeSpan.FromMinutes(3));
        // What this start found of the last kill's store.
        var storeErrors = game.Lines.Count(l => l.Contains("[Error]", StringComparison.Ordinal) &&
            (l.Contains("cannot be read", StringComparison.Ordinal) || l.Contains("corrupt", StringComparison.OrdinalIgnoreCase) || l.Contains("unreadable", StringComparison.Ordinal)));
        var (check, _) = StoreCheck.Read(data);
        int setAside = StoreCheck.SetAsideFiles(data);
        if (lastKill is not null)
        {
            bool ok = check == "ok" && setAside == 0 && storeErrors == 0;
            if (!ok)
                bad++;
            Console.WriteLine(lastKill + string.Create(inv, $"{check,-11}  {setAside,9}  {storeErrors,23}"));
        }
        lastKill = null;
        if (!last && game.Killed)
        {
            kills++;
            perTrigger[trigger] = perTrigger.GetValueOrDefault(trigger) + 1;
            lastKill = string.Create(inv, $"{run,4}  {Short(trigger) + " #" + occurrence.ToString(inv),-42} {delayMs,3} ms  ");
        }
        else if (!last)
        {
            Console.WriteLine(string.Create(inv, $"{run,4}  ended before {Short(trigger)} #{occurrence}"));
        }
    }
    Console.WriteLine($"crash: {kills} kills of {runs} runs ({string.Join(", ", perTrigger.Select(p => Short(p.Key) + " " + p.Value.ToString(inv)))}); " +
        $"{ledger.CutAttempts} attempt(s) closed but cut before the client reported them stored; {bad} restart(s) found a bad store");
    return bad;
}

int Faults()
{
    (double At, string What, Action Act)[] script =
    [
        (0.8, "updatePlayerProgress: 500 x2", () => hub.Arm("updatePlayerProgress", "status", 2)),
        (1.6, "updateSessionData: malformed after store x2", () => hub.Arm("updateSessionData", "malformed", 2, afterStore: true)),
        (2.4, "updateSessionDataSuccess: 500 x2", () => hub.Arm("updateSessionDataSuccess", "status", 2)),
        (3.2, "server killed", hub.Kill),
        (4.4, "server restarted", hub.Start),
        (5.2, "updateSessionData: slow (held until the client gives up) x1", () => hub.Arm("updateSessionData", "delay", 1)),
        (6.0, "updatePlayerProgress: malformed after store x2", () => hub.Arm("updatePlayerProgress", "malformed", 2, afterStore: true)),
        (6.8, "every endpoint: 503 x4", () => hub.Arm("*", "status", 4, status: 503)),
        (7.6, "server killed", hub.Kill),
        (8.6, "server restarted", hub.Start),
        (9.4, "updatePlayerProgress: slow x1", () => hub.Arm("updatePlayerProgress", "delay", 1)),
    ];
    ledger.BeginStart();
    var session = Stopwatch.StartNew();
    using var game = GameProcess.Start(gameDll, data, trackerUrl, ledger, null, "--soak", "10");
    int step = 0;
    var exited = Task.Run(() => game.WaitForExit(TimeSpan.FromMinutes(5)));
    while (!exited.IsCompleted)
    {
        if (step < script.Length && session.Elapsed.TotalSeconds >= script[step].At)
        {
            Console.WriteLine(string.Create(inv, $"faults: {session.Elapsed.TotalSeconds,5:0.0} s  {script[step].What}"));
            script[step].Act();
            step++;
        }
        Thread.Sleep(20);
    }
    int code = exited.GetAwaiter().GetResult();
    var lines = game.Lines;
    File.WriteAllLines(Path.Combine(work, "session.log"), lines);
    int failedSends = lines.Count(l => l.Contains("REJECTED!", StringComparison.Ordinal) || l.Contains("FAILED!", StringComparison.Ordinal));
    Console.WriteLine(string.Create(inv, $"faults: session of {session.Elapsed.TotalSeconds:0.0} s, {step} of {script.Length} faults played, game exit {code}, {failedSends} failed or refused sends logged by the client"));
    if (step < script.Length)
        hub.Start();
    hub.ClearFaults();
    return code == 0 ? 0 : 1;
}

int Instances()
{
    ledger.BeginStart();
    var session = Stopwatch.StartNew();
    using var game = GameProcess.Start(gameDll, data, trackerUrl, ledger, null, "--soak", "10");
    var exited = Task.Run(() => game.WaitForExit(TimeSpan.FromMinutes(5)));
    // Mid-session, after progress and session records went to both instances.
    var killAt = 1.5 + rng.NextDouble() * 3;
    var killed = false;
    while (!exited.IsCompleted)
    {
        if (!killed && session.Elapsed.TotalSeconds >= killAt)
        {
            Console.WriteLine(string.Create(inv, $"instances: {session.Elapsed.TotalSeconds,5:0.0} s  instance on port {hub.Port} killed; {second!.Port} serves on"));
            hub.Kill();
            killed = true;
        }
        Thread.Sleep(20);
    }
    int code = exited.GetAwaiter().GetResult();
    File.WriteAllLines(Path.Combine(work, "session.log"), game.Lines);
    int failedSends = game.Lines.Count(l => l.Contains("REJECTED!", StringComparison.Ordinal) || l.Contains("FAILED!", StringComparison.Ordinal));
    Console.WriteLine(string.Create(inv, $"instances: session of {session.Elapsed.TotalSeconds:0.0} s, killed {(killed ? "mid-session" : "never (the session ended first)")}, game exit {code}, {failedSends} failed or refused sends logged by the client"));
    return code == 0 && killed ? 0 : 1;
}

// A last start with nothing in its way: the stored progress and session records go out. Seeded, so each frame
// waits for the answers under way: unseeded, 3000 headless frames pass in a fraction of a second.
Delivery Drain()
{
    ledger.BeginStart();
    using (var game = GameProcess.Start(gameDll, data, trackerUrl, ledger, null, "--frames", "3000", "--seed", "1"))
    {
        game.WaitForExit(TimeSpan.FromMinutes(2));
        File.WriteAllLines(Path.Combine(work, "last-start.log"), game.Lines);
    }
    var (check, values) = StoreCheck.Read(data, "hubPlayerProgress", "hubSentImpressionData");
    Console.WriteLine($"{mode}: after the last start the store is {check}; unsent progress {values["hubPlayerProgress"] ?? "(none)"}, unsent session records {values["hubSentImpressionData"] ?? "(none)"}");
    // The instance that was never killed answers for the shared database.
    using var summary = (second ?? hub).Summary();
    return Delivery.Compare(ledger, summary, values["hubPlayerProgress"], values["hubSentImpressionData"]);
}

static string Short(string trigger) => trigger switch
{
    ClientLedger.LevelEnd => "level end (stats flush, progress stored and sent)",
    ClientLedger.ProgressSend => "progress send",
    _ => "session send",
};

static string FindRoot()
{
    var dir = AppContext.BaseDirectory;
    while (dir is not null && !File.Exists(Path.Combine(dir, "Quillmoor.slnx")))
        dir = Path.GetDirectoryName(dir);
    return dir ?? throw new InvalidOperationException("run from inside the repository");
}
