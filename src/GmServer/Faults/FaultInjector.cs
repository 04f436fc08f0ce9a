using GmServer.Configuration;

namespace GmServer.Faults;

/// <summary>Decides, per request, which fault to inject, and counts the faults injected.</summary>
/// <remarks>
/// Thread-safe. Each endpoint has its own random sequence seeded from the rules' seed and the
/// endpoint's path, so the faults an endpoint sees depend only on the seed and on how many requests
/// that endpoint has had, not on traffic to other endpoints.
/// </remarks>
public sealed class FaultInjector
{
    private readonly object _gate = new();
    private readonly Dictionary<string, EndpointState> _states = new(StringComparer.Ordinal);
    private FaultRules _rules;

    internal FaultInjector(FaultConfig config)
    {
        _rules = FaultRules.Compile(config);
    }

    /// <summary>Whether the fault mode is on (set by the configuration file only).</summary>
    public bool Enabled => _rules.Enabled;

    /// <summary>Chooses the fault for the next request to <paramref name="endpoint"/> and counts it.</summary>
    internal (FaultAction Action, TimeSpan Delay) Next(string endpoint)
    {
        lock (_gate)
        {
            var state = StateOf(endpoint);
            state.Requests++;
            var rules = _rules.Enabled ? _rules.For(endpoint) : null;
            if (rules is null)
                return (FaultAction.None, TimeSpan.Zero);
            var action = Choose(rules, state);
            if (action.Kind != FaultKind.None)
                state.Injected[action.Name] = state.Injected.GetValueOrDefault(action.Name) + 1;
            return (action, rules.Delay);
        }
    }

    /// <summary>Replaces the rules (keeping the mode as configured) and starts counting and scripts afresh.</summary>
    /// <remarks>What PUT /admin/faults does; in-process tests may call it directly. Without the fault mode nothing is injected whatever the rules.</remarks>
    /// <exception cref="ConfigException">The rules are not valid; the old ones stay.</exception>
    public void Replace(FaultConfig config)
    {
        lock (_gate)
        {
            _rules = FaultRules.Compile(config, enabled: _rules.Enabled);
            _states.Clear();
        }
    }

    /// <summary>Zeroes the counts and restarts the scripts and random sequences under the same rules.</summary>
    public void Reset()
    {
        lock (_gate)
            _states.Clear();
    }

    /// <summary>The counts so far.</summary>
    public FaultSnapshot Snapshot()
    {
        lock (_gate)
        {
            var total = new SortedDictionary<string, long>(StringComparer.Ordinal);
            var endpoints = new SortedDictionary<string, EndpointFaultSnapshot>(StringComparer.Ordinal);
            foreach (var (endpoint, state) in _states)
            {
                foreach (var (name, count) in state.Injected)
                    total[name] = total.GetValueOrDefault(name) + count;
                endpoints[endpoint] = new EndpointFaultSnapshot(
                    state.Requests,
                    new SortedDictionary<string, long>(state.Injected, StringComparer.Ordinal));
            }
            return new FaultSnapshot(_rules.Enabled, _rules.Seed, total, endpoints);
        }
    }

    private EndpointState StateOf(string endpoint)
    {
        if (!_states.TryGetValue(endpoint, out var state))
        {
            state = new EndpointState(new Random(MixSeed(_rules.Seed, endpoint)));
            _states[endpoint] = state;
        }
        return state;
    }

    private static FaultAction Choose(EndpointFaultRules rules, EndpointState state)
    {
        if (rules.Script.Count > 0 && (state.ScriptPosition < rules.Script.Count || rules.RepeatScript))
        {
            var action = rules.Script[state.ScriptPosition % rules.Script.Count];
            state.ScriptPosition++;
            return action;
        }
        if (rules.Probabilities.Count == 0)
            return FaultAction.None;
        var roll = state.Random.NextDouble();
        foreach (var (action, probability) in rules.Probabilities)
        {
            if (roll < probability)
                return action;
            roll -= probability;
        }
        return FaultAction.None;
    }

    // FNV-1a over the path: stable across processes, unlike string.GetHashCode.
    private static int MixSeed(int seed, string endpoint)
    {
        var hash = 2166136261u ^ (uint)seed;
        foreach (var c in endpoint)
        {
            hash ^= c;
            hash *= 16777619u;
        }
        return (int)hash;
    }

    private sealed class EndpointState(Random random)
    {
        public Random Random { get; } = random;
        public int ScriptPosition { get; set; }
        public long Requests { get; set; }
        public Dictionary<string, long> Injected { get; } = new(StringComparer.Ordinal);
    }
}
