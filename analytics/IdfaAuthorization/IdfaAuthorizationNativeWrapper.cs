namespace Quarvel.Analytics.IdfaAuthorization;

/// <summary>The native side of the iOS tracking prompt; it has no operations on the platforms this build runs on.</summary>
public sealed class IdfaAuthorizationNativeWrapper
{
}
