/*
 * Checks what the hub's store keeps when the server stops and starts again on one database file,
 * and how startup behaves when that file is unusable. The restart tests post through HTTP, call
 * RestartAsync, then compare new replies and direct store reads with what was sent before. The
 * settings tests feed values through the seed file, the options or raw SQL, and read them back
 * from the initialize reply and the captured log. The failure tests prepare a bad path first,
 * expect HubStoreException from the start, and then check the disk to prove that nothing was
 * replaced.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Quillmoor.HubServer.Store;

namespace Quillmoor.HubServer.Tests;

/// <summary>The store across restarts, seeding, and a broken database file.</summary>
public sealed class PersistenceTests
{
    /// <summary>
    /// Fills the store by posting a valid form to each endpoint in EndpointTests.All, so a new
    /// endpoint added there is exercised here, though its stored data needs its own assertion after
    /// the restart.
    /// </summary>
    [Fact]
    public async Task EverythingSurvivesARestartOnTheSameFile()
    {
        await using var hub = await TestHub.StartAsync();
        var player = await hub.InitializeAsync();
        var p = player.ToString(CultureInfo.InvariantCulture);
        foreach (var endpoint in EndpointTests.All)
        {
            Assert.Equal(0, (await hub.PostAsync(endpoint, EndpointTests.ValidForm(endpoint, player))).Code);
        }

        await hub.RestartAsync();

        // The same device fields must lead back to the same player id; a new id here would mean
        // the device was registered a second time.
        var reply = await hub.PostAsync("initialize", TestHub.Form(TestHub.DeviceFields()));
        Assert.Equal(player, reply["playerId"].GetInt64());
        Assert.Equal((12, 2, 7), (reply["abTestId"].GetInt32(), reply["abTestGroup"].GetInt32(), reply["qualitySetting"].GetInt32()));
        var stored = hub.Server.Store.FindPlayer(TestHub.GameId, player)!;
        Assert.Equal(("38400000-8cf0-11bd-b23e-10b96e40000d", "token-abc", "Organic"), (stored.AdvertiserId, stored.PushToken, stored.Refs.Source));
        Assert.Equal([new ProgressStep("L007", 2, 30, 0)], hub.Server.Store.ProgressOf(player));
        Assert.Single(hub.Server.Store.LegacySessionsOf(player));
        // Confirmed can be true only if the loop posted the session record before the request
        // confirming its key, so this line also relies on the order of EndpointTests.All.
        Assert.True(Assert.Single(hub.Server.Store.SessionRecordsOf(player)).Confirmed);
        // The payment form goes in a second time and must come back with id 1, which shows that
        // the receipt posted before the restart is still recognised and no second payment is made.
        var again = await hub.PostAsync("payment", EndpointTests.ValidForm("payment", player));
        Assert.Equal(1, again["paymentId"].GetInt64());
        Assert.Equal(p, stored.Id.ToString(CultureInfo.InvariantCulture));
    }

    [Fact]
    public async Task SettingsAreSeededFromAFileAndOptionsAndStayAfterARestartWithoutThem()
    {
        var folder = Directory.CreateTempSubdirectory("hubserver-test-").FullName;
        var file = Path.Combine(folder, "seed.json");
        await File.WriteAllTextAsync(file, """
            {
              "gameSettings": { "legacyMarketingEnabled": true, "minClientVersion": 1.5, "appStoreId": "123", "trackProgress": "yes", "noSuchSwitch": 1 },
              "remoteSettings": { "idfaAuthorizationInterval": 5, "idfaAuthorizationDesc": "From the file", "list": [1, "x", 3] },
              "extra": {}
            }
            """);
        // The lambda below captures this variable, not its value. Setting it to false before
        // RestartAsync makes the second configuration add no seeds, so the values read afterwards
        // can come only from the database.
        var seeded = true;
        await using var hub = await TestHub.StartAsync(options =>
        {
            if (!seeded)
            {
                return;
            }
            options.SettingsFile = file;
            // The file gives this key a value too. The reply must carry the option's text, so
            // options win over the seed file when both name a key.
            options.RemoteSettings.Add(new("idfaAuthorizationDesc", "From the option"));
            options.RemoteSettings.Add(new("idfaAuthorizationEnabled", "false"));
            options.GameSettings.Add(new("pushEnabled", "true"));
        }, folder);

        // Three entries are unusable: trackProgress holds text where a boolean belongs,
        // noSuchSwitch is no known game setting, and extra is no known section. They are logged as
        // errors while the start goes on and the other entries are kept.
        Assert.Equal(3, hub.Log.Lines.Count(line => line.Level == LogLevel.Error && line.Text.StartsWith("Settings seed", StringComparison.Ordinal)));
        seeded = false;
        await hub.RestartAsync();

        var reply = await hub.PostAsync("initialize", TestHub.Form(TestHub.DeviceFields()));
        using var game = JsonDocument.Parse(reply["gameSettings"].GetString()!);
        using var remote = JsonDocument.Parse(reply["settings"].GetString()!);
        var g = game.RootElement;
        var r = remote.RootElement;
        Assert.Equal((true, 1.5, "123", true, true), (g.GetProperty("legacyMarketingEnabled").GetBoolean(),
            g.GetProperty("minClientVersion").GetDouble(), g.GetProperty("appStoreId").GetString(),
            g.GetProperty("trackProgress").GetBoolean(), g.GetProperty("pushEnabled").GetBoolean()));
        Assert.Equal(5, r.GetProperty("idfaAuthorizationInterval").GetInt32());
        Assert.Equal("From the option", r.GetProperty("idfaAuthorizationDesc").GetString());
        Assert.False(r.GetProperty("idfaAuthorizationEnabled").GetBoolean());
        // The file writes the array with spaces after the commas, and the reply has none, so the
        // value is compared as compact JSON with its mixed element types intact.
        Assert.Equal("[1,\"x\",3]", r.GetProperty("list").GetRawText());
    }

    [Fact]
    public async Task AStoredSettingBrokenByHandIsLeftOutAndLogged()
    {
        await using var hub = await TestHub.StartAsync(options =>
        {
            options.RemoteSettings.Add(new("good", "1"));
            options.GameSettings.Add(new("trackProgress", "false"));
        });
        // The two rows fail in different ways: '{broken' does not parse at all, while '"yes"' is
        // valid JSON of the wrong type for a switch. Both are written with SQL because they must
        // get past the checks made on seeding.
        hub.Tamper("""
            INSERT INTO remote_settings (game_id, key, value_json) VALUES (7, 'bad', '{broken');
            INSERT INTO game_settings (game_id, key, value_json) VALUES (7, 'pushEnabled', '"yes"');
            """);

        var reply = await hub.PostAsync("initialize", TestHub.Form(TestHub.DeviceFields()));

        Assert.Equal(0, reply.Code);
        Assert.Equal("{\"good\":1}", reply["settings"].GetString());
        using var game = JsonDocument.Parse(reply["gameSettings"].GetString()!);
        Assert.False(game.RootElement.GetProperty("pushEnabled").GetBoolean());
        // The seeded false must still arrive, which shows that a bad row costs only its own key
        // and does not throw the game's other settings back to their defaults.
        Assert.False(game.RootElement.GetProperty("trackProgress").GetBoolean());
        Assert.Equal(2, hub.Log.Lines.Count(line => line.Level == LogLevel.Error && line.Text.StartsWith("Stored", StringComparison.Ordinal)));
    }

    /// <summary>
    /// One case has no SQLite header at all; the other keeps a genuine header and loses its later
    /// pages, so a check of the first bytes alone would pass it.
    /// </summary>
    [Theory]
    [InlineData("random")]
    [InlineData("truncated")]
    public async Task ADamagedDatabaseStopsTheStartNamingItsPathAndIsLeftAsItIs(string damage)
    {
        var folder = Directory.CreateTempSubdirectory("hubserver-test-").FullName;
        var path = Path.Combine(folder, "hub.db");
        try
        {
            if (damage == "random")
            {
                // The formula gives the same bytes on each run (0, 37, 74 and so on), so a failure
                // can be repeated. The remainder stays below 251 and fits a byte.
                await File.WriteAllBytesAsync(path, Enumerable.Range(0, 4096).Select(i => (byte)(i * 37 % 251)).ToArray());
            }
            else
            {
                // Pooling is off and the block ends before the file is read, so the handle is
                // released and the pages are on disk when the copy is cut.
                using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    connection.Open();
                    using var fill = connection.CreateCommand();
                    // Inserts 2000 rows of 100 characters, about 200 KB, so that half the file is
                    // still many pages long.
                    fill.CommandText = "CREATE TABLE t (v TEXT); WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 2000) INSERT INTO t SELECT printf('%0100d', i) FROM n;";
                    fill.ExecuteNonQuery();
                }
                var bytes = await File.ReadAllBytesAsync(path);
                await File.WriteAllBytesAsync(path, bytes[..(bytes.Length / 2)]);
            }
            await File.WriteAllTextAsync(path + "-wal", "side file");
            var before = await File.ReadAllBytesAsync(path);

            var error = await Assert.ThrowsAsync<HubStoreException>(() => TestHub.StartAsync(folder: folder));

            // An empty database in its place would tell running clients their players are unknown, which is final for them.
            Assert.Contains(path, error.Message);
            Assert.Contains("is damaged", error.Message);
            Assert.Equal(before, await File.ReadAllBytesAsync(path));
            Assert.Equal("side file", await File.ReadAllTextAsync(path + "-wal"));
            // Nothing moved aside or made anew (the check's read may leave a -shm, which holds no data).
            Assert.Equal(["hub.db", "hub.db-wal"], Directory.GetFiles(folder).Select(Path.GetFileName).Where(f => !f!.EndsWith("-shm")).Order());
        }
        finally
        {
            // Pooled connections can hold the file open after a failed start, and on Windows an
            // open file would make the delete fail.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task ADatabasePathThatCannotBeOpenedStopsTheStartWithAClearError()
    {
        var folder = Directory.CreateTempSubdirectory("hubserver-test-").FullName;
        try
        {
            // A directory takes the database's name, so SQLite cannot open it as a file. This is
            // reported as "cannot be opened", apart from the "is damaged" message for a file with
            // bad contents.
            Directory.CreateDirectory(Path.Combine(folder, "hub.db"));
            var options = new HubServerOptions { DatabasePath = Path.Combine(folder, "hub.db") };
            options.Urls.Add("http://127.0.0.1:0");
            // The server is declared inside the try block, so it is disposed before the finally
            // block deletes its folder. The error is expected from StartAsync, not from Create.
            await using var server = HubServerApp.Create(options, logging: logging => logging.ClearProviders());
            var error = await Assert.ThrowsAsync<HubStoreException>(() => server.StartAsync());
            Assert.Contains("cannot be opened", error.Message);
            Assert.True(Directory.Exists(Path.Combine(folder, "hub.db")));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
