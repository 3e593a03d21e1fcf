using Microsoft.Data.Sqlite;

namespace Quillmoor.Reliability.Bench;

/// <summary>Reads a killed game's preferences file the way the next start will find it, without touching it.</summary>
internal static class StoreCheck
{
    /// <summary>quick_check's answer on a copy of prefs.db with its write-ahead log, and the stored value of a few keys.</summary>
    public static (string Check, Dictionary<string, string?> Values) Read(string dataDirectory, params string[] keys)
    {
        var source = Path.Combine(dataDirectory, "prefs.db");
        var copy = Directory.CreateTempSubdirectory("reliability-store-").FullName;
        try
        {
            foreach (var suffix in new[] { "", "-wal" })
            {
                if (File.Exists(source + suffix))
                    File.Copy(source + suffix, Path.Combine(copy, "prefs.db" + suffix));
            }
            var values = new Dictionary<string, string?>(StringComparer.Ordinal);
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(copy, "prefs.db"), Pooling = false }.ToString());
            connection.Open();
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA quick_check;";
            var answer = string.Join(";", ReadAll(check));
            foreach (var key in keys)
            {
                using var read = connection.CreateCommand();
                read.CommandText = "SELECT value FROM prefs WHERE key = $k;";
                read.Parameters.AddWithValue("$k", key);
                values[key] = read.ExecuteScalar() as string;
            }
            return (answer, values);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(copy, recursive: true);
        }
    }

    private static List<string> ReadAll(SqliteCommand command)
    {
        var rows = new List<string>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
            rows.Add(reader.GetString(0));
        return rows;
    }

    /// <summary>Files the store moved aside because it found them unreadable.</summary>
    public static int SetAsideFiles(string dataDirectory) => Directory.GetFiles(dataDirectory, "prefs-corrupt-*").Length;
}
