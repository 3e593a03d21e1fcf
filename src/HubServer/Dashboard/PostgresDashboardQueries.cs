using Quillmoor.HubServer.Store;

namespace Quillmoor.HubServer.Dashboard;

/// <summary>The dashboard's reads on the PostgreSQL store, giving the same figures as SQLite's for the same rows.</summary>
internal sealed class PostgresDashboardQueries(HubStore store) : DashboardQueries(store)
{
    // SQLite's CAST of the text after the first "_": its leading integer (after spaces), clamped to 64 bits;
    // PostgreSQL's own cast would fail on the rest of the text instead.
    protected override string MadeAtSql => """
        CASE WHEN CAST(substring(record_key from '^[^_]*_[[:space:]]*([+-]?[0-9]+)') AS numeric) > 0
             THEN CAST(least(CAST(substring(record_key from '^[^_]*_[[:space:]]*([+-]?[0-9]+)') AS numeric), 9223372036854775807) AS bigint)
             ELSE received_at / 1000 END
        """;

    protected override string ByteOrder => " COLLATE \"C\"";
}
