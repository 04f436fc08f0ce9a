namespace Kestrel.Backend;

/// <summary>The platform's report of network reachability, read once a second by the connectivity watch.</summary>
/// <remarks>Called on the main thread; an implementation should answer quickly and never throw.</remarks>
public interface IReachabilitySource
{
    NetworkReachability Current { get; }
}
