using System.Collections;
using Engine.Routines;
using Kestrel.Runtime;

namespace Kestrel.Backend;

/// <summary>The connectivity watch: polls the platform's reachability once a second of real time.</summary>
/// <remarks>
/// <para><see cref="Initialize"/> applies the first report at once (so <see cref="StatusChanged"/>(true) is raised
/// inside it when the device is on line) and starts the polling routine through the keyed scheduler. A change of the
/// reachability kind raises <see cref="ConnectionSourceChanged"/> with the connection state from before the change,
/// then <see cref="HasConnection"/> follows, raising <see cref="StatusChanged"/> when it changes.</para>
/// <para>The reachability comes from <see cref="ReachabilitySource"/> (the machine's interfaces by default); nothing
/// is sent over the network to confirm it. Process-wide state, main thread only.</para>
/// </remarks>
public static class InternetConnectionController
{
    private static bool _hasConnection;
    private static NetworkReachability _internetReachability;
    private static bool _isInitialized;

    public static event Action<bool>? StatusChanged;

    public static event Action<bool>? ConnectionSourceChanged;

    public static KesLog Log { get; private set; } = NewLog();

    /// <summary>Where reachability is read from; replace it before <see cref="Initialize"/> (tests go off and on line with it).</summary>
    public static IReachabilitySource ReachabilitySource { get; set; } = NetworkInterfaceReachability.Instance;

    /// <summary>The last known connection state.</summary>
    public static bool HasConnection
    {
        get => _hasConnection;
        private set
        {
            if (_hasConnection == value)
                return;
            _hasConnection = value;
            StatusChanged?.Invoke(value);
        }
    }

    /// <summary>The last reachability kind read.</summary>
    public static NetworkReachability InternetReachability => _internetReachability;

    public static bool IsInitialized => _isInitialized;

    /// <summary>Starts the watch once; later calls do nothing.</summary>
    public static void Initialize()
    {
        if (_isInitialized)
            return;
        _isInitialized = true;
        SetReachability(ReachabilitySource.Current);
        PollRoutine().StartCoroutine();
    }

    /// <summary>Runs <paramref name="action"/> at once when connected, else once on the first <see cref="StatusChanged"/>(true).</summary>
    public static void DoAfterConnectionAvailable(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (HasConnection)
        {
            action();
            return;
        }
        void OnStatusChanged(bool hasConnection)
        {
            if (!hasConnection)
                return;
            StatusChanged -= OnStatusChanged;
            action();
        }
        StatusChanged += OnStatusChanged;
    }

    /// <summary>Forgets the state, subscribers and source (test isolation); the polling routine goes with the host.</summary>
    public static void ResetForTests()
    {
        _hasConnection = false;
        _internetReachability = NetworkReachability.NotReachable;
        _isInitialized = false;
        StatusChanged = null;
        ConnectionSourceChanged = null;
        ReachabilitySource = NetworkInterfaceReachability.Instance;
        Log = NewLog();
    }

    private static KesLog NewLog() => new("InternetConnectionController", DebugLevels.Info);

    private static IEnumerator PollRoutine()
    {
        while (true)
        {
            SetReachability(ReachabilitySource.Current);
            yield return new WaitForSecondsRealtime(1f);
        }
    }

    private static void SetReachability(NetworkReachability reachability)
    {
        if (_internetReachability == reachability)
            return;
        _internetReachability = reachability;
        ConnectionSourceChanged?.Invoke(HasConnection);
        HasConnection = reachability != NetworkReachability.NotReachable;
    }
}
