namespace Quillmoor.Sdk.Hub;

/// <summary>The platform's advertising-tracking authorization; <see cref="NotNecessary"/> where none exists.</summary>
public enum IDFAAuthorizationStatus
{
    NotNecessary = -1,
    NotDetermined = 0,
    Restricted = 1,
    Denied = 2,
    Authorized = 3,
}
