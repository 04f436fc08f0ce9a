/*
 * Checks the configured fault rules and compiles them into a lookup by endpoint path. Check yields
 * one message per problem, and Compile refuses to build anything while there are any. The
 * constructor is private, so an instance comes only from a configuration that passed. For then
 * prefers an endpoint's own entry, falls back to the "*" entry, and gives null when neither
 * exists.
 */
using GmServer.Configuration;
using GmServer.Protocol;

namespace GmServer.Faults;

/// <summary>Fault rules checked and compiled from a <see cref="FaultConfig"/>.</summary>
internal sealed class FaultRules
{
    /// <summary>The key of the rule that covers every endpoint without its own.</summary>
    public const string AnyEndpoint = "*";

    private readonly Dictionary<string, EndpointFaultRules> _byEndpoint;
    private readonly EndpointFaultRules? _default;

    private FaultRules(bool enabled, int seed, Dictionary<string, EndpointFaultRules> byEndpoint, EndpointFaultRules? fallback)
    {
        Enabled = enabled;
        Seed = seed;
        _byEndpoint = byEndpoint;
        _default = fallback;
    }

    public bool Enabled { get; }

    public int Seed { get; }

    /// <summary>The rules that apply to <paramref name="endpoint"/> (a protocol path), or none.</summary>
    public EndpointFaultRules? For(string endpoint) =>
        _byEndpoint.TryGetValue(endpoint, out var rules) ? rules : _default;

    /// <summary>Every problem of <paramref name="config"/>; none when it can be compiled.</summary>
    public static IEnumerable<string> Check(FaultConfig config)
    {
        foreach (var (endpoint, rule) in config.Endpoints)
        {
            var where = $"Faults.Endpoints[\"{endpoint}\"]";
            // Find must return the very same string, because the compiled dictionary compares keys
            // ordinally; a key that Find resolves to another spelling is refused too.
            if (endpoint != AnyEndpoint && ProtocolPaths.Find(endpoint) != endpoint)
                yield return $"{where}: unknown endpoint (use a protocol path such as \"{ProtocolPaths.UpdateSessionData}\" or \"{AnyEndpoint}\").";
            foreach (var name in rule.Script)
            {
                // A name that parses to FaultKind.None is accepted as a script step, while
                // Probabilities refuses it below.
                if (!FaultAction.TryParse(name, out _))
                    yield return $"{where}.Script: unknown fault \"{name}\".";
            }
            double sum = 0;
            foreach (var (name, probability) in rule.Probabilities)
            {
                if (!FaultAction.TryParse(name, out var action) || action.Kind == FaultKind.None)
                    yield return $"{where}.Probabilities: unknown fault \"{name}\".";
                // The negated pattern also refuses NaN, which fails both comparisons. A refused
                // value stays out of the sum, so 1.5 gives one message, not two.
                if (!(probability is >= 0 and <= 1))
                    yield return $"{where}.Probabilities[\"{name}\"] must be from 0 to 1.";
                else
                    sum += probability;
            }
            // The margin absorbs binary rounding in shares meant to total 1: a sum of 1.0000000005
            // passes, 1.01 does not.
            if (sum > 1 + 1e-9)
                yield return $"{where}.Probabilities add up to more than 1.";
            if (rule.DelayMilliseconds < 0)
                yield return $"{where}.DelayMilliseconds must not be negative.";
        }
    }

    /// <summary>Compiles <paramref name="config"/>; <paramref name="enabled"/>, when given, overrides its mode.</summary>
    /// <exception cref="ConfigException">The rules are not valid.</exception>
    public static FaultRules Compile(FaultConfig config, bool? enabled = null)
    {
        // Check is a lazy iterator; ToList runs it to its end, so the exception reports all the
        // problems together.
        var errors = Check(config).ToList();
        if (errors.Count > 0)
            throw new ConfigException("The fault rules cannot be used:\n- " + string.Join("\n- ", errors));
        var byEndpoint = new Dictionary<string, EndpointFaultRules>(StringComparer.Ordinal);
        EndpointFaultRules? fallback = null;
        foreach (var (endpoint, rule) in config.Endpoints)
        {
            var compiled = Compile(rule);
            if (endpoint == AnyEndpoint)
                fallback = compiled;
            else
                byEndpoint[endpoint] = compiled;
        }
        // An explicit false switches the faults off even when the configuration enables them; only
        // null leaves the choice to it.
        return new FaultRules(enabled ?? config.Enabled, config.Seed, byEndpoint, fallback);
    }

    private static EndpointFaultRules Compile(EndpointFaultConfig rule)
    {
        var script = rule.Script.Select(Parse).ToArray();
        // Sorting by name makes the array independent of the order in which the shares are
        // written. Zero shares are dropped: Status503 0.1, Delay 0, Abort 0.2 becomes Abort,
        // Status503.
        var probabilities = rule.Probabilities
            .Where(p => p.Value > 0)
            .OrderBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => new KeyValuePair<FaultAction, double>(Parse(p.Key), p.Value))
            .ToArray();
        return new EndpointFaultRules(script, rule.RepeatScript, probabilities, TimeSpan.FromMilliseconds(rule.DelayMilliseconds));
    }

    private static FaultAction Parse(string name) =>
        FaultAction.TryParse(name, out var action) ? action : throw new ConfigException($"unknown fault \"{name}\"");
}
