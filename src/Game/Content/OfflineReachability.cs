using Kestrel.Backend;

namespace Game.Content;

/// <summary>Reports no network, so the backend client starts from the settings stored on the device and sends nothing.</summary>
/// <remarks>For a game with no backend to talk to: without it, the client would try to reach an empty address.</remarks>
public sealed class OfflineReachability : IReachabilitySource
{
    public NetworkReachability Current => NetworkReachability.NotReachable;
}
