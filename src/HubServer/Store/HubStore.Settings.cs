namespace Quillmoor.HubServer.Store;

internal sealed partial class HubStore
{
    /// <summary>The game's stored feature switches, as JSON values by key.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> GameSettingsOf(int gameId) => Settings("game_settings", gameId);

    /// <summary>The game's remote settings, as JSON values by key, in key order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> RemoteSettingsOf(int gameId) => Settings("remote_settings", gameId);

    public void SetGameSetting(int gameId, string key, string valueJson) => SetSetting("game_settings", gameId, key, valueJson);

    public void SetRemoteSetting(int gameId, string key, string valueJson) => SetSetting("remote_settings", gameId, key, valueJson);

    // The table name is one of the two constants above, never request text.
    private List<KeyValuePair<string, string>> Settings(string table, int gameId) => ReadAll(
        $"SELECT key, value_json FROM {table} WHERE game_id = @g ORDER BY key;",
        row => new KeyValuePair<string, string>(row.GetString(0), row.GetString(1)),
        ("@g", gameId));

    private void SetSetting(string table, int gameId, string key, string valueJson)
    {
        using var connection = Connect();
        Execute(connection,
            $"INSERT INTO {table} (game_id, key, value_json) VALUES (@g, @k, @v) ON CONFLICT (game_id, key) DO UPDATE SET value_json = excluded.value_json;",
            ("@g", gameId), ("@k", key), ("@v", valueJson));
    }
}
