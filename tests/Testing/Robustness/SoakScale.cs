using System.Globalization;

namespace Testing.Robustness;

/// <summary>How long the robustness soaks run: a few seconds each in the ordinary test run, their full length when
/// the environment variable "DODGEBALL_SOAK" is "full" (what ./soak.sh sets).</summary>
public static class SoakScale
{
    public const string Variable = "DODGEBALL_SOAK";

    public static bool IsFull => string.Equals(Environment.GetEnvironmentVariable(Variable), "full", StringComparison.OrdinalIgnoreCase);

    /// <summary><paramref name="quick"/> in an ordinary run, <paramref name="full"/> in a soak.</summary>
    public static int Pick(int quick, int full) => IsFull ? full : quick;

    /// <summary>Writes a soak's figures where the soak script collects them (the test output and, in a soak, the
    /// file named by "DODGEBALL_SOAK_REPORT").</summary>
    public static void Report(string line)
    {
        Console.WriteLine(line);
        if (Environment.GetEnvironmentVariable("DODGEBALL_SOAK_REPORT") is { Length: > 0 } path)
            File.AppendAllText(path, DateTime.UtcNow.ToString("u", CultureInfo.InvariantCulture) + " " + line + Environment.NewLine);
    }
}
