namespace Quillmoor.Sdk.Hub;

/// <summary>The platform's advertising-tracking authorization; <see cref="NotNecessary"/> where none exists.</summary>
public enum IDFAAuthorizationStatus
{
    /// <summary>The platform has no such authorization; nothing is asked.</summary>
    NotNecessary = -1,
    /// <summary>The player has not been asked yet.</summary>
    NotDetermined = 0,
    /// <summary>Tracking is restricted on the device; the player cannot allow it.</summary>
    Restricted = 1,
    /// <summary>The player refused tracking.</summary>
    Denied = 2,
    /// <summary>The player allowed tracking.</summary>
    Authorized = 3,
}
