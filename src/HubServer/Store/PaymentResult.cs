namespace Quillmoor.HubServer.Store;

/// <summary>How a payment was recorded.</summary>
internal enum PaymentResult
{
    /// <summary>A new receipt was recorded.</summary>
    Recorded,

    /// <summary>The same player sent this receipt before; the first record stands.</summary>
    AlreadyRecorded,

    /// <summary>Another player of the game holds this receipt.</summary>
    HeldByOtherPlayer,

    /// <summary>The player does not exist.</summary>
    UnknownPlayer,
}
