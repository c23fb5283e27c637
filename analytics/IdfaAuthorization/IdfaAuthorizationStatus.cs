namespace Quarvel.Analytics.IdfaAuthorization;

/// <summary>The states of the iOS tracking authorisation.</summary>
public enum IdfaAuthorizationStatus
{
    NotDetermined = 0,
    Restricted = 1,
    Denied = 2,
    Authorized = 3,
}
