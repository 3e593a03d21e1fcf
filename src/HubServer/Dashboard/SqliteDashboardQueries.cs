using Quillmoor.HubServer.Store;

namespace Quillmoor.HubServer.Dashboard;

/// <summary>The dashboard's reads on the SQLite store.</summary>
internal sealed class SqliteDashboardQueries(HubStore store) : DashboardQueries(store)
{
    // CAST takes the longest integer prefix of the text (0 when there is none), clamped to 64 bits.
    protected override string MadeAtSql => """
        CASE WHEN instr(record_key, '_') > 0 AND CAST(substr(record_key, instr(record_key, '_') + 1) AS INTEGER) > 0
             THEN CAST(substr(record_key, instr(record_key, '_') + 1) AS INTEGER)
             ELSE received_at / 1000 END
        """;

    protected override string ByteOrder => "";
}
