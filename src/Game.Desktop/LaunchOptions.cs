using System.Globalization;

namespace Game.Desktop;

/// <summary>What the command line asks for.</summary>
internal sealed record LaunchOptions
{
    public const string Usage = """
        Usage: Game.Desktop [options]
          --demo                 the demo scene (the default)
          --axes                 a scene for checking the world's axes: red cube at +X, blue at -X, green at +Y
          --gallery              a showcase of the balls, effects and team looks
          --console              open the debug console at start (F1 or ` toggles it)
          --screenshot PATH      save a PNG of the frame after --after seconds, then exit
          --after SECONDS        when to take the screenshot (default 1)
          --seed N               seed the shared random source
          --size WxH             window size in pixels (default 540x960)
          --bench SECONDS        measure frame times for SECONDS, print them, then exit
          --quit-after SECONDS   quit through the application after SECONDS
          --mute                 no sound this run (the stored sound setting is kept)
          --record FILE          write the seed and every frame's input and time to FILE
          --replay FILE          play a recorded run back from FILE, then exit
          --export-sounds DIR    write the game's synthesised sounds as WAV files to DIR, then exit
          --help                 this text
        """;

    public DemoChoice Scene { get; init; } = DemoChoice.Demo;

    public bool Console { get; init; }

    public string? ScreenshotPath { get; init; }

    public double ScreenshotAfter { get; init; } = 1.0;

    public int? Seed { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public double? BenchSeconds { get; init; }

    public double? QuitAfter { get; init; }

    public bool Help { get; init; }

    public bool Mute { get; init; }

    public string? RecordPath { get; init; }

    public string? ReplayPath { get; init; }

    public string? ExportSoundsFolder { get; init; }

    /// <exception cref="LaunchOptionsException">An option is unknown, lacks its value or has a value out of range.</exception>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        var afterGiven = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                ? args[++i]
                : throw new LaunchOptionsException($"{arg} needs a value.");
            switch (arg)
            {
                case "--demo":
                    options = options with { Scene = DemoChoice.Demo };
                    break;
                case "--axes":
                    options = options with { Scene = DemoChoice.Axes };
                    break;
                case "--gallery":
                    options = options with { Scene = DemoChoice.Gallery };
                    break;
                case "--console":
                    options = options with { Console = true };
                    break;
                case "--screenshot":
                    var path = Value();
                    if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        throw new LaunchOptionsException($"--screenshot saves a PNG; '{path}' does not end in .png.");
                    options = options with { ScreenshotPath = path };
                    break;
                case "--after":
                    options = options with { ScreenshotAfter = Seconds(arg, Value(), allowZero: true) };
                    afterGiven = true;
                    break;
                case "--seed":
                    var seed = Value();
                    if (!int.TryParse(seed, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                        throw new LaunchOptionsException($"--seed takes a whole number, not '{seed}'.");
                    options = options with { Seed = n };
                    break;
                case "--size":
                    var (width, height) = Size(Value());
                    options = options with { Width = width, Height = height };
                    break;
                case "--bench":
                    options = options with { BenchSeconds = Seconds(arg, Value(), allowZero: false) };
                    break;
                case "--quit-after":
                    options = options with { QuitAfter = Seconds(arg, Value(), allowZero: true) };
                    break;
                case "--mute":
                    options = options with { Mute = true };
                    break;
                case "--record":
                    options = options with { RecordPath = Value() };
                    break;
                case "--replay":
                    options = options with { ReplayPath = Value() };
                    break;
                case "--export-sounds":
                    options = options with { ExportSoundsFolder = Value() };
                    break;
                case "--help" or "-h":
                    options = options with { Help = true };
                    break;
                default:
                    throw new LaunchOptionsException($"Unknown option '{arg}'.");
            }
        }
        if (options.RecordPath is not null && options.ReplayPath is not null)
            throw new LaunchOptionsException("--record and --replay cannot be used together.");
        if (options.ReplayPath is not null && options.Seed is not null)
            throw new LaunchOptionsException("--replay starts from the seed stored in the replay; leave out --seed.");
        if (afterGiven && options.ScreenshotPath is null)
            throw new LaunchOptionsException("--after says when to take the --screenshot; give --screenshot PATH too.");
        return options;
    }

    private static double Seconds(string option, string text, bool allowZero)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !double.IsFinite(seconds) ||
            seconds < 0 || (!allowZero && seconds == 0))
            throw new LaunchOptionsException($"{option} takes a number of seconds{(allowZero ? " (0 or more)" : " above 0")}, not '{text}'.");
        return seconds;
    }

    private static (int Width, int Height) Size(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height) &&
            width is >= 64 and <= 8192 && height is >= 64 and <= 8192)
            return (width, height);
        throw new LaunchOptionsException($"--size takes WIDTHxHEIGHT with each from 64 to 8192 pixels, such as 540x960, not '{text}'.");
    }
}

internal enum DemoChoice
{
    Demo,
    Axes,
    Gallery,
}

/// <summary>A command line the game cannot run with; the message says what is wrong.</summary>
internal sealed class LaunchOptionsException(string message) : Exception(message);
