namespace Kestrel.Backend;

/// <summary>The user's permission to track through the advertising identifier.</summary>
public enum IDFAAuthorizationStatus
{
    NotNecessary = -1,
    NotDetermined = 0,
    Restricted = 1,
    Denied = 2,
    Authorized = 3,
}
