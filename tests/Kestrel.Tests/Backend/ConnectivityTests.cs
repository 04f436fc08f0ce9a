/*
 * Checks how the static connection controller turns a polled reachability value into events and
 * deferred actions. Initialize reads the switchable source at once, and further reads follow about
 * once a second; a changed reading raises the source event, then the status event, and waiting
 * actions run when the connection returns. The controllers are static, so the constructor and
 * Dispose both reset them, and the source must be in place before Initialize.
 */
using Engine.Hosting;
using Kestrel.Backend;
using Kestrel.Runtime;
using Kestrel.Tests.Backend.Testing;

namespace Kestrel.Tests.Backend;

[Collection(StaticStateCollection.Name)]
public sealed class ConnectivityTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly SwitchableReachability _reachability = new();
    private readonly List<string> _events = [];

    public ConnectivityTests()
    {
        CoroutineController.ResetForTests();
        InternetConnectionController.ResetForTests();
        InternetConnectionController.ReachabilitySource = _reachability;
        InternetConnectionController.StatusChanged += value => _events.Add("status " + value);
        InternetConnectionController.ConnectionSourceChanged += value => _events.Add("source " + value);
    }

    public void Dispose()
    {
        InternetConnectionController.ResetForTests();
        CoroutineController.ResetForTests();
        _host.Dispose();
    }

    [Fact]
    public void Initialize_AppliesTheFirstReportAtOnce_AndOnlyOnce()
    {
        InternetConnectionController.Initialize();
        InternetConnectionController.Initialize();

        Assert.True(InternetConnectionController.HasConnection);
        Assert.Equal(["source False", "status True"], _events);
        Assert.Equal(1, _reachability.Reads);
    }

    /// <summary>
    /// In these rows the source value is False when the new state is the local network and True
    /// otherwise, even for no connection at all. Moving between two connected states raises no
    /// status event.
    /// </summary>
    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, NetworkReachability.ReachableViaCarrierDataNetwork, new[] { "source True" })]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, NetworkReachability.NotReachable, new[] { "source True", "status False" })]
    [InlineData(NetworkReachability.NotReachable, NetworkReachability.ReachableViaLocalAreaNetwork, new[] { "source False", "status True" })]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, NetworkReachability.ReachableViaCarrierDataNetwork, new string[0])]
    public void ReachabilityChanges_RaiseTheSourceEventBeforeTheStatusEvent(NetworkReachability from, NetworkReachability to, string[] expected)
    {
        _reachability.Current = from;
        InternetConnectionController.Initialize();
        // Initialize has already raised events for the starting state; they are dropped so that
        // the list holds the change alone.
        _events.Clear();

        _reachability.Current = to;
        _host.RunFor(1.05);

        Assert.Equal(expected, _events);
        Assert.Equal(to != NetworkReachability.NotReachable, InternetConnectionController.HasConnection);
    }

    [Fact]
    public void Polling_HappensOnceASecondOfRealTime_EvenWhenGameTimeStands()
    {
        InternetConnectionController.Initialize();
        _host.Time.TimeScale = 0;

        _host.RunFor(10.5, 0.05);

        // One read from Initialize plus ten polls in 10.5 seconds makes 11; the twelfth allows for
        // step timing. A poll tied to game time would stop at scale 0.
        Assert.InRange(_reachability.Reads, 11, 12);
    }

    [Fact]
    public void DoAfterConnectionAvailable_WaitsOffLine_AndRunsOnceOnTheFirstReturn()
    {
        _reachability.Current = NetworkReachability.NotReachable;
        InternetConnectionController.Initialize();
        var runs = 0;

        InternetConnectionController.DoAfterConnectionAvailable(() => runs++);
        _host.RunFor(3);
        Assert.Equal(0, runs);

        _reachability.Current = NetworkReachability.ReachableViaCarrierDataNetwork;
        _host.RunFor(1.1);
        _reachability.Current = NetworkReachability.NotReachable;
        _host.RunFor(1.1);
        _reachability.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        _host.RunFor(1.1);

        Assert.Equal(1, runs);
        // Already online, so the action runs inside the call: no time is stepped before the count
        // is read.
        InternetConnectionController.DoAfterConnectionAvailable(() => runs++);
        Assert.Equal(2, runs);
    }

    [Fact]
    public void MachineInterfaces_AreReadWithoutThrowing()
    {
        var reachability = NetworkInterfaceReachability.Instance.Current;
        Assert.True(Enum.IsDefined(reachability));
    }
}
