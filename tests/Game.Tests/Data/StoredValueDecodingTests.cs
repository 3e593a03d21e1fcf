/*
 * Writes rows straight into the SQLite preferences file, starts a host on the same device folder
 * and checks what PlayerStats makes of them. WriteRows must run before the host starts, since it
 * creates the table itself and the rows have to be there at loading. The value is then read
 * through PlayerData, another stat is changed and flushed, and the host is closed. ReadRow finally
 * opens the file again to prove that the tested row still has its type and text.
 */
using Microsoft.Data.Sqlite;
using Quillmoor.Engine;
using Quillmoor.Engine.Storage;
using Quillmoor.Engine.Testing;
using Quillmoor.Game.Data;

namespace Quillmoor.Game.Tests.Data;

/// <summary>
/// Loading rows written straight into the preferences file (an older build, a hand edit, a bad disk): a row
/// that does not decode as its stat's type loads as the registered default, a readable one loads as it is.
/// </summary>
public sealed class StoredValueDecodingTests : IDisposable
{
    /// <summary>
    /// Owns the folder that outlives the host, so the file can be prepared before a start and
    /// inspected after a shutdown.
    /// </summary>
    private readonly Device _device = new();

    public void Dispose() => _device.Dispose();

    /// <summary>
    /// The stored type counts as well as the text: "7" parses as a number, but under the type
    /// string it is refused and PlayerLevel shows its default 1. 99999999999 has the right type but
    /// is above int.MaxValue (2,147,483,647), so that stat falls back to -1.
    /// </summary>
    public static TheoryData<string, string, string, string, bool> Rows => new()
    {
        // key, stored type, stored text, value shown after loading, error expected
        { "PlayerLevel", "string", "7", "1", true },
        { "PlayerLevel", "int", "seven", "1", true },
        { "PlayerLevel", "int", "2.5", "1", true },
        { "PlayerLevel", "float", "2.5", "1", true },
        { "PlayerLevel", "int", "", "1", true },
        { "PlayerLevel", "blob", "7", "1", true },
        { "LeaderboardLeagueTypeIndex", "int", "99999999999", "-1", true },
        { "LeaderboardPosition", "long", "4", "1", true },
        { "Vibration", "bool", "maybe", "True", true },
        { "SoundEnabled", "bool", "2", "True", true },
        { "SoundEnabled", "int", "0", "True", true },
        { "FirstLevelCompleted", "bool", "yes", "False", true },
        { "MinorUpgrades", "string", "{\"_keys\":[2,", "", true },
        { "CurrentWeapons", "string", "{\"_list\":[1,", "0,0", true },
        { "CurrentWeapons", "int", "3", "0,0", true },
        // Readable values outside the bounds are taken as they are; the bounds apply from the next set.
        { "PlayerLevel", "int", "0", "0", false },
        { "NextWeaponIndex", "int", "500", "500", false },
        { "CurrencyAmount", "int", "-5", "-5", false },
        { "Vibration", "bool", "false", "False", false },
        { "CurrentWeapons", "string", "[3,1]", "3,1", false },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void AStoredRowLoadsAsItsValueOrAsTheRegisteredDefault(string key, string type, string text, string shown, bool error)
    {
        // The second row belongs to another stat, and must load as 3 whatever the tested row
        // holds. It switches to PlayerLevel when CurrencyAmount is under test, because key is the
        // primary key and a repeated one would make the insert fail.
        WriteRows((key, type, text), ("CurrencyAmount" == key ? "PlayerLevel" : "CurrencyAmount", "int", "3"));
        using (var host = _device.Start())
        {
            PlayerStats.Initialize(PlayerData.Stats);

            Assert.Equal(shown, Shown(key));
            Assert.Equal(3, key == "CurrencyAmount" ? PlayerData.PlayerLevel : PlayerData.CurrencyAmount);
            // Each error has to name the stat's key in quotes, so that a bad row can be found from
            // the message.
            if (error)
                Assert.Contains(host.Errors, e => e.Contains("'" + key + "'", StringComparison.Ordinal));
            else
                Assert.Empty(host.Errors);
            // Falling back to the default must not count as a change, or the next flush would
            // write the default over the stored text.
            Assert.False(PlayerData.Stats[key].IsDirty);

            // A flush and a quit leave the stored row as it was: nothing is lost to a bad read.
            PlayerData.Stats[key == "CurrencyAmount" ? "PlayerLevel" : "CurrencyAmount"].Set(4);
            // The other stat was just set to 4, so this flush has something to write and must
            // still leave the tested row alone.
            PlayerStats.SaveDirtyStats();
            PlayerStats.OnAppQuit();
        }

        // Read after the host is disposed, so this is what the file holds once the store has shut
        // down.
        Assert.Equal((type, text), ReadRow(key));
    }

    /// <summary>
    /// Turns the loaded value into text so that one theory can compare ints, bools and collections.
    /// Numbers use the invariant culture, which keeps the result independent of the machine. A new
    /// key in Rows needs an arm here, or the test throws.
    /// </summary>
    private static string Shown(string key) => key switch
    {
        "CurrencyAmount" => PlayerData.CurrencyAmount.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "PlayerLevel" => PlayerData.PlayerLevel.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "LeaderboardLeagueTypeIndex" => PlayerData.LeaderboardLeagueIndex.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "LeaderboardPosition" => PlayerData.LeaderboardPosition.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "NextWeaponIndex" => PlayerData.NextWeaponIndex.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "Vibration" => PlayerData.Vibration.ToString(),
        "SoundEnabled" => PlayerData.SoundEnabled.ToString(),
        "FirstLevelCompleted" => PlayerData.FirstLevelCompleted.ToString(),
        "MinorUpgrades" => string.Join(",", PlayerData.MinorUpgrades.Keys),
        "CurrentWeapons" => string.Join(",", PlayerData.CurrentWeapons),
        _ => throw new ArgumentOutOfRangeException(nameof(key)),
    };

    private string DatabasePath => Path.Combine(_device.Folder, PreferencesStore.FileName);

    private void WriteRows(params (string Key, string Type, string Text)[] rows)
    {
        Directory.CreateDirectory(_device.Folder);
        using var connection = Open();
        using (var create = connection.CreateCommand())
        {
            // There is no IF NOT EXISTS, so this works once per device, before a table exists.
            // Values are TEXT for each type, which is what lets a row say int and hold "seven".
            create.CommandText = "CREATE TABLE prefs(key TEXT NOT NULL PRIMARY KEY, type TEXT NOT NULL, value TEXT NOT NULL)";
            create.ExecuteNonQuery();
        }

        foreach (var (key, type, text) in rows)
        {
            using var insert = connection.CreateCommand();
            insert.CommandText = "INSERT INTO prefs(key, type, value) VALUES($k, $t, $v)";
            // Bound parameters put the braces and quotes of the JSON texts into the row unchanged.
            insert.Parameters.AddWithValue("$k", key);
            insert.Parameters.AddWithValue("$t", type);
            insert.Parameters.AddWithValue("$v", text);
            insert.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Fails with the key's name when the row is gone, which keeps a deleted row distinct from a
    /// changed one.
    /// </summary>
    private (string Type, string Text) ReadRow(string key)
    {
        using var connection = Open();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT type, value FROM prefs WHERE key = $k";
        select.Parameters.AddWithValue("$k", key);
        using var reader = select.ExecuteReader();
        Assert.True(reader.Read(), key + " is no longer stored");
        return (reader.GetString(0), reader.GetString(1));
    }

    /// <summary>
    /// The caller must dispose the connection. Pooling is off so that disposing really closes the
    /// file; a pooled connection would keep it open behind the host that uses it next.
    /// </summary>
    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }
}
