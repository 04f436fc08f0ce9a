using Kestrel.Backend;

namespace Kestrel.Tests.Backend.Testing;

/// <summary>A reachability report the test sets: the seam through which tests go off and on line.</summary>
internal sealed class SwitchableReachability(NetworkReachability initial = NetworkReachability.ReachableViaLocalAreaNetwork) : IReachabilitySource
{
    public NetworkReachability Current { get; set; } = initial;

    public int Reads { get; private set; }

    NetworkReachability IReachabilitySource.Current
    {
        get
        {
            Reads++;
            return Current;
        }
    }
}
