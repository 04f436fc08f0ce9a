/*
 * Reads strict name and value pairs into a dictionary that the getters query. Bad input throws
 * UsageException, which GmServerCli.RunAsync answers with the usage text and exit code 2.
 */
namespace GmServer.Operator;

/// <summary>"--name value" options of a command; anything else is a usage error.</summary>
internal sealed class CommandArguments
{
    private readonly Dictionary<string, string> _values;

    private CommandArguments(Dictionary<string, string> values) => _values = values;

    /// <exception cref="UsageException">An unknown option, a repeated one, or one without its value.</exception>
    public static CommandArguments Parse(IReadOnlyList<string> args, params string[] known)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (!known.Contains(name))
                throw new UsageException($"unknown argument '{name}'");
            // A next word starting with "--" counts as a missing value, so "--db --last 5" fails
            // at --db instead of taking "--last" as its path.
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                throw new UsageException($"'{name}' needs a value");
            if (!values.TryAdd(name, args[++i]))
                throw new UsageException($"'{name}' is given twice");
        }
        return new CommandArguments(values);
    }

    public string? Get(string name) => _values.GetValueOrDefault(name);

    public int GetInt(string name, int fallback, int min) => checked((int)GetLong(name, fallback, min, int.MaxValue));

    /// <summary>
    /// The fallback is returned without a range check; min and max bind only a value that was
    /// given.
    /// </summary>
    public long GetLong(string name, long fallback, long min, long max = long.MaxValue)
    {
        if (Get(name) is not { } text)
            return fallback;
        // NumberStyles.None takes digits alone, so "-5", "+5" and " 5" are refused, as is a number
        // too large for long.
        if (!long.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var value) || value < min || value > max)
            throw new UsageException($"'{name}' needs a whole number from {min} to {max}");
        return value;
    }
}
