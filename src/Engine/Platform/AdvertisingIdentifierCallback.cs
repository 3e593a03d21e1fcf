namespace Quillmoor.Engine.Platform;

/// <summary>The platform's answer to an advertising-identifier request.</summary>
/// <param name="advertisingId">The identifier; all zeros when the user limits tracking.</param>
/// <param name="trackingEnabled">Whether the user allows tracking.</param>
/// <param name="error">Why no identifier came, or empty.</param>
public delegate void AdvertisingIdentifierCallback(string advertisingId, bool trackingEnabled, string error);
