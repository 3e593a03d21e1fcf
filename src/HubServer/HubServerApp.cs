using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Quillmoor.HubServer.Admin;
using Quillmoor.HubServer.Dashboard;
using Quillmoor.HubServer.Endpoints;
using Quillmoor.HubServer.Faults;
using Quillmoor.HubServer.Operations;
using Quillmoor.HubServer.Protocol;
using Quillmoor.HubServer.Store;

namespace Quillmoor.HubServer;

/// <summary>
/// The tracker server as an object: build it, start it (on 127.0.0.1:0 for a free port), read
/// <see cref="TrackerUrl"/>, stop it. The program and the tests both run it this way.
/// </summary>
public sealed class HubServerApp : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly HubServerOptions _options;
    private readonly HubStore _store;
    private readonly GameRegistry _games;

    private HubServerApp(WebApplication app, HubServerOptions options)
    {
        _app = app;
        _options = options;
        _store = app.Services.GetRequiredService<HubStore>();
        _games = app.Services.GetRequiredService<GameRegistry>();
        Logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Quillmoor.HubServer");
        Faults = app.Services.GetRequiredService<HubFaults>();
        // Held requests end at once when the server stops, instead of holding the shutdown.
        app.Lifetime.ApplicationStopping.Register(Faults.Stop);
    }

    /// <summary>The server's own log, for start-up messages.</summary>
    public ILogger Logger { get; }

    /// <summary>Scheme, host and port the server listens on, known after <see cref="StartAsync"/>.</summary>
    public Uri BaseAddress { get; private set; } = new("http://127.0.0.1/");

    /// <summary>The client's base URL: <see cref="BaseAddress"/> plus the base path, without a trailing slash.</summary>
    public string TrackerUrl => BaseAddress.GetLeftPart(UriPartial.Authority) + _options.BasePath;

    /// <summary>The bound port, known after <see cref="StartAsync"/>.</summary>
    public int Port => BaseAddress.Port;

    internal HubStore Store => _store;

    /// <summary>The fault mode; arming a fault throws unless <see cref="HubServerOptions.FaultsEnabled"/> was set.</summary>
    internal HubFaults Faults { get; }

    /// <summary>
    /// Builds the server. <paramref name="time"/> replaces the system clock (tests fix it);
    /// <paramref name="logging"/> adjusts the log providers.
    /// </summary>
    public static HubServerApp Create(HubServerOptions options, TimeProvider? time = null, Action<ILoggingBuilder>? logging = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        var basePath = NormalizeBasePath(options.BasePath);
        options.BasePath = basePath;

        var builder = WebApplication.CreateSlimBuilder();
        // One line per request from the pipeline is enough; the framework's own request lines are noise.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        if (options.JsonLogs)
        {
            builder.Logging.ClearProviders();
            builder.Logging.AddJsonConsole();
        }
        logging?.Invoke(builder.Logging);
        // Pinned in code, so neither ASPNETCORE_URLS nor a container's port variables widen it.
        builder.WebHost.UseUrls([.. options.Urls.Count == 0 ? [HubServerOptions.DefaultUrl] : options.Urls]);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Limits.MaxRequestBodySize = options.MaxRequestBodySize;
            // Each connection buffers this much of a body nobody reads yet (1 MiB by default): with hundreds
            // of large bodies waiting or refused, that, not the bodies being read, is what fills memory.
            kestrel.Limits.MaxRequestBufferSize = 64 * 1024;
        });
        // The form reader measures a value as sent (percent-encoded): the body cap is the bound that counts,
        // and each endpoint bounds its own fields after decoding.
        builder.Services.Configure<Microsoft.AspNetCore.Http.Features.FormOptions>(form =>
            form.ValueLengthLimit = (int)Math.Min(int.MaxValue, options.MaxRequestBodySize));

        var services = builder.Services;
        services.AddSingleton(new GameRegistry(ReadGames(builder.Configuration, options)));
        services.AddSingleton(time ?? TimeProvider.System);
        services.AddSingleton(options);
        services.AddSingleton<HubMetrics>();
        services.AddSingleton<RequestLimits>();
        services.AddSingleton<PlayerRateLimiter>();
        services.AddSingleton<RequestLog>();
        services.AddSingleton(new AdminKey(options.AdminKey ?? builder.Configuration["Hub:AdminKey"]));
        var configured = builder.Configuration.GetConnectionString("Hub");
        var postgres = options.ConnectionString ?? (string.IsNullOrWhiteSpace(configured) ? null : configured);
        services.AddSingleton(provider => new HubStore(options.DatabasePath, postgres, provider.GetRequiredService<ILogger<HubStore>>(),
            provider.GetRequiredService<HubMetrics>(), options.SyncEveryCommit));
        services.AddSingleton(new HubFaults(options.FaultsEnabled));
        services.AddSingleton<HubPipeline>();
        services.AddSingleton<InitializeEndpoint>();
        services.AddSingleton<ProgressEndpoint>();
        services.AddSingleton<SessionEndpoints>();
        services.AddSingleton<AttributeEndpoints>();
        services.AddSingleton<PerformanceEndpoint>();
        services.AddSingleton<AdminEndpoints>();
        services.AddSingleton<IDashboardQueries>(provider => DashboardQueries.For(provider.GetRequiredService<HubStore>()));
        services.AddSingleton<DashboardPages>();
        services.AddSingleton<DashboardLogins>();
        services.AddSingleton<DashboardEndpoints>();

        var app = builder.Build();
        var requestLog = app.Services.GetRequiredService<RequestLog>();
        app.Use((context, next) => requestLog.InvokeAsync(context, next));
        OperationsEndpoints.Map(app);
        var group = app.MapGroup(basePath);
        InitializeEndpoint.Map(group);
        ProgressEndpoint.Map(group);
        SessionEndpoints.Map(group);
        AttributeEndpoints.Map(group);
        PerformanceEndpoint.Map(group);
        AdminEndpoints.Map(app);
        DashboardEndpoints.Map(app);
        if (options.FaultsEnabled)
        {
            FaultEndpoints.Map(app);
        }
        app.MapFallback(context => HubAnswer.Failure(new HubFailure(HubReturnCode.UnknownEndpoint,
            $"no endpoint at {context.Request.Method} {context.Request.Path}; every endpoint is a POST under {basePath}")).ExecuteAsync(context));
        return new HubServerApp(app, options);
    }

    /// <summary>Opens the store, applies the seeded settings and starts listening.</summary>
    /// <exception cref="HubStoreException">The database cannot be used.</exception>
    public async Task StartAsync(CancellationToken cancellationToken = default)
    {
        _store.Open();
        if (_store.WaitsOnNetwork)
        {
            // Each store call of a request holds its thread for a round trip to the database server. Without
            // threads for every request the limits let in at once, the pool grows by about one thread a
            // second while the first requests of a burst wait (seen: 100 players, every first answer
            // after 12 s).
            ThreadPool.GetMinThreads(out var workers, out var completion);
            var wanted = _options.MaxConcurrentRequests + Environment.ProcessorCount;
            if (workers < wanted)
            {
                ThreadPool.SetMinThreads(wanted, completion);
            }
        }
        if (!_app.Services.GetRequiredService<AdminKey>().IsSet)
        {
            Logger.LogInformation("No admin key is set (Hub:AdminKey, e.g. the environment variable Hub__AdminKey), so {Path} answers nobody",
                AdminEndpoints.SummaryPath);
        }
        if (_games.GameIds.Count == 0)
        {
            Logger.LogError("No game is configured, so every request will be refused: pass --game ID=SECRET " +
                "or set the configuration key Hub:Games:ID (for example the environment variable Hub__Games__1)");
        }
        ApplySeed();

        await _app.StartAsync(cancellationToken);
        var addresses = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToList() ?? [];
        var address = addresses.FirstOrDefault() ?? throw new InvalidOperationException("the server reported no address");
        if (_options.FaultsEnabled)
        {
            Logger.LogWarning("Fault mode is on: requests fail as armed through {Path} (for tests only)", FaultEndpoints.Path);
        }
        // Judged on the bound addresses as they are: 0.0.0.0 and [::] are every interface, not loopback.
        foreach (var bound in addresses)
        {
            if (!IsLoopback(new Uri(bound)))
            {
                Logger.LogWarning("Listening beyond this machine at {Address}: the tracker accepts any caller that knows a game's key", bound);
            }
        }
        // A wildcard address is reached on this machine through loopback.
        BaseAddress = new Uri(address.Replace("//[::]", "//[::1]", StringComparison.Ordinal).Replace("//0.0.0.0", "//127.0.0.1", StringComparison.Ordinal));
        Logger.LogInformation("Tracker listening at {Url} with database {Path}", TrackerUrl, _store.Path);
    }

    public Task StopAsync(CancellationToken cancellationToken = default) => _app.StopAsync(cancellationToken);

    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => _app.WaitForShutdownAsync(cancellationToken);

    public async ValueTask DisposeAsync()
    {
        await _app.DisposeAsync();
        _store.Dispose();
    }

    private void ApplySeed()
    {
        var seed = SettingsSeed.From(_options);
        foreach (var error in seed.Errors)
        {
            Logger.LogError("Settings seed: {Error}", error);
        }
        foreach (var gameId in _games.GameIds)
        {
            foreach (var (key, json) in seed.GameSettings)
            {
                _store.SetGameSetting(gameId, key, json);
            }
            foreach (var (key, json) in seed.RemoteSettings)
            {
                _store.SetRemoteSetting(gameId, key, json);
            }
        }
        if (seed.GameSettings.Count + seed.RemoteSettings.Count > 0)
        {
            Logger.LogInformation("Seeded {GameSettings} game settings and {RemoteSettings} remote settings into {Games} game(s)",
                seed.GameSettings.Count, seed.RemoteSettings.Count, _games.GameIds.Count);
        }
    }

    private static Dictionary<int, string> ReadGames(ConfigurationManager configuration, HubServerOptions options)
    {
        var games = new Dictionary<int, string>();
        foreach (var entry in configuration.GetSection("Hub:Games").GetChildren())
        {
            if (int.TryParse(entry.Key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id)
                && id != 0 && !string.IsNullOrEmpty(entry.Value))
            {
                games[id] = entry.Value;
            }
        }
        foreach (var (id, secret) in options.Games)
        {
            games[id] = secret;
        }
        return games;
    }

    private static string NormalizeBasePath(string path)
    {
        var trimmed = path.Trim().TrimEnd('/');
        return trimmed.Length == 0 ? "" : trimmed.StartsWith('/') ? trimmed : "/" + trimmed;
    }

    private static bool IsLoopback(Uri address) =>
        address.IsLoopback || (IPAddress.TryParse(address.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
}
