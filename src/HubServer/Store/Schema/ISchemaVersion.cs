using System.Data.Common;

namespace Quillmoor.HubServer.Store.Schema;

/// <summary>Where an engine keeps the number of the last schema step applied (0 for an empty database).</summary>
internal interface ISchemaVersion
{
    int Read(DbConnection connection);

    void Write(DbConnection connection, DbTransaction transaction, int version);
}
