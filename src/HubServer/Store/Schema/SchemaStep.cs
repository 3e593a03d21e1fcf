namespace Quillmoor.HubServer.Store.Schema;

/// <summary>
/// One numbered change of the tracker's schema. Every storage engine walks the same numbered steps,
/// each with its own SQL, so a database of either engine at version N holds the same tables.
/// </summary>
/// <param name="Version">The schema version once the step is applied; steps count up from 1 without gaps.</param>
/// <param name="Name">What the step changes, for the start-up log.</param>
/// <param name="Sql">The engine's statements; they run in one transaction together with the version bump.</param>
internal sealed record SchemaStep(int Version, string Name, string Sql);
