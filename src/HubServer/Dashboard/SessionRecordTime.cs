namespace Quillmoor.HubServer.Dashboard;

/// <summary>One session record: its player, when the client made it (seconds since 1970, from its key) and the seconds it covers.</summary>
internal readonly record struct SessionRecordTime(long PlayerId, long MadeAt, long Duration);
