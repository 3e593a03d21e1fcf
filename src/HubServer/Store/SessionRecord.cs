namespace Quillmoor.HubServer.Store;

/// <summary>One impression-based session record, kept under the key the client made for it.</summary>
internal sealed record SessionRecord(string Key, int Duration, string ImpressionData, bool Confirmed = false);
