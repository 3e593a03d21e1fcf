namespace Quillmoor.HubServer.Store;

/// <summary>A purchase as the client reports it; the receipt is recorded, not checked with a store.</summary>
internal sealed record PaymentRequest(bool IsSubscription, string Receipt, decimal? Price, string? Currency, bool UserInitiated);
