/*
 * Turns the command line into an immutable record that the rest of the launch reads. Parse walks
 * the arguments once, replacing the record with a changed copy for each option, and uses Seconds,
 * Count and Size to check values. Rules that span several options are checked after the walk, so
 * the order of the arguments does not matter to them. A problem with an option raises
 * LaunchOptionsException with a message meant for the user. Nothing is opened or started here:
 * paths are kept as text.
 */
using System.Globalization;
using Engine.Desktop.Rendering;

namespace Game.Desktop;

/// <summary>What the command line asks for.</summary>
internal sealed record LaunchOptions
{
    /// <summary>
    /// Kept by hand beside the switch in Parse: a new option has to be added in both places, and
    /// the defaults quoted here (5 levels, 1 second, 540x960) repeat the property initialisers
    /// below.
    /// </summary>
    public const string Usage = """
        Usage: Game.Desktop [options]
                                 with no scene option: the game
          --demo                 the demo scene
          --axes                 a scene for checking the world's axes: red cube at +X, blue at -X, green at +Y
          --gallery              a showcase of the balls, effects and team looks
          --ui-preview NAME      one game screen with sample data (loading, ingame, gameover-win, consent, ...)
          --autoplay             a simple honest pilot plays through the same input a player uses
          --headless             no window: with --autoplay, play --levels levels on the manual clock as fast as
                                 possible, print one line per level and the state hash
          --levels N             levels to play with --headless (default 5)
          --level N              start at player level N (a fresh install's record, for looking at a level)
          --tracker-url URL      the game-management server to report to (default: a local one in-process)
          --game-id N            the game's id at that server
          --secret-key-file PATH a file holding the game's secret key for that server
          --console              open the debug console at start (F1 or ` toggles it)
          --fake-cursor          draw a picture in place of the mouse pointer, for recordings (K, L: other picture; Space: switch)
          --screenshot PATH      save a PNG of the frame after --after seconds, then exit
          --after SECONDS        when to take the screenshot (default 1)
          --seed N               seed the shared random source
          --size WxH             window size in pixels (default 540x960)
          --bench SECONDS        measure frame times for SECONDS, print them, then exit
          --quit-after SECONDS   quit through the application after SECONDS
          --mute                 no sound this run (the stored sound setting is kept)
          --quality Q            auto, full (four samples per pixel), light (an edge filter) or plain (edges
                                 unsmoothed); auto picks plain on a software rasteriser such as Mesa's
                                 llvmpipe, full otherwise
          --record FILE          write the seed and every frame's input and time to FILE
          --replay FILE          play a recorded run back from FILE, then exit
          --export-sounds DIR    write the game's synthesised sounds as WAV files to DIR, then exit
          --help                 this text
        """;

    /// <summary>
    /// The scene options all write this one property, so the last one given wins.
    /// </summary>
    public DemoChoice Scene { get; init; } = DemoChoice.Game;

    public bool Autoplay { get; init; }

    public bool Headless { get; init; }

    /// <summary>
    /// Read only by the headless runner, where the count stored in a replay takes precedence.
    /// </summary>
    public int Levels { get; init; } = 5;

    /// <summary>
    /// Null means the player's own record is used. In the windowed game a value makes GameStart
    /// work in a temporary folder, and the stored window size is then ignored.
    /// </summary>
    public int? StartLevel { get; init; }

    /// <summary>The backend options as given (name and value pairs), read by the backend settings loader.</summary>
    public IReadOnlyList<string> BackendArguments { get; init; } = [];

    public bool Console { get; init; }

    public bool FakeCursor { get; init; }

    /// <summary>The screen <c>--ui-preview</c> opens.</summary>
    public string? UiPreviewName { get; init; }

    public string? ScreenshotPath { get; init; }

    public double ScreenshotAfter { get; init; } = 1.0;

    /// <summary>
    /// Null leaves the shared random source unseeded in a windowed run, while the headless runner
    /// and the autoplay pilot fall back to 1.
    /// </summary>
    public int? Seed { get; init; }

    /// <summary>
    /// Width and Height apply to the demo scenes as they stand; for the game they are a fallback
    /// when no size was asked for.
    /// </summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>Whether --size was given; otherwise the game reopens at the size it was left at.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>
    /// Null means no measurement; a given value is above zero.
    /// </summary>
    public double? BenchSeconds { get; init; }

    public double? QuitAfter { get; init; }

    /// <summary>
    /// Parse only sets this flag and goes on, so a mistake elsewhere on the line still throws;
    /// acting on it is left to the caller.
    /// </summary>
    public bool Help { get; init; }

    public bool Mute { get; init; }

    public RenderQuality Quality { get; init; } = RenderQuality.Auto;

    public string? RecordPath { get; init; }

    public string? ReplayPath { get; init; }

    public string? ExportSoundsFolder { get; init; }

    /// <exception cref="LaunchOptionsException">An option is unknown, lacks its value or has a value out of range.</exception>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        // ScreenshotAfter has a default, so its value cannot show whether --after was given; this
        // flag can.
        var afterGiven = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the next argument as the value and moves i past it: for "--seed 7" at i = 0 it
            // returns "7" and leaves i at 1, so the loop goes on at 2. Text starting with "--"
            // counts as the next option, so "--screenshot --mute" reports a missing value, while a
            // single dash passes and "--seed -5" works.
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
                case "--ui-preview":
                    var preview = Value();
                    // Checked here so that a wrong name is refused with the list of valid ones
                    // before a window opens.
                    if (!Game.Ui.Preview.UiPreview.Names.Contains(preview))
                        throw new LaunchOptionsException($"--ui-preview takes one of: {string.Join(", ", Game.Ui.Preview.UiPreview.Names)}; not '{preview}'.");
                    options = options with { Scene = DemoChoice.UiPreview, UiPreviewName = preview };
                    break;
                case "--gallery":
                    options = options with { Scene = DemoChoice.Gallery };
                    break;
                case "--console":
                    options = options with { Console = true };
                    break;
                case "--fake-cursor":
                    options = options with { FakeCursor = true };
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
                    // Unlike Count, this style accepts a leading sign, so negative seeds are
                    // valid; a number too large for an int is refused.
                    if (!int.TryParse(seed, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                        throw new LaunchOptionsException($"--seed takes a whole number, not '{seed}'.");
                    options = options with { Seed = n };
                    break;
                case "--size":
                    var (width, height) = Size(Value());
                    options = options with { Width = width, Height = height, SizeGiven = true };
                    break;
                case "--bench":
                    // Zero is refused because there would be no time to measure, whereas --after
                    // and --quit-after accept it.
                    options = options with { BenchSeconds = Seconds(arg, Value(), allowZero: false) };
                    break;
                case "--quit-after":
                    options = options with { QuitAfter = Seconds(arg, Value(), allowZero: true) };
                    break;
                case "--mute":
                    options = options with { Mute = true };
                    break;
                case "--quality":
                    var quality = Value();
                    // The names are matched exactly, so "Full" is refused although "full" is
                    // accepted.
                    options = options with
                    {
                        Quality = quality switch
                        {
                            "auto" => RenderQuality.Auto,
                            "full" => RenderQuality.Full,
                            "light" => RenderQuality.Light,
                            "plain" => RenderQuality.Plain,
                            _ => throw new LaunchOptionsException($"--quality takes auto, full, light or plain, not '{quality}'."),
                        },
                    };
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
                case "--autoplay":
                    options = options with { Autoplay = true };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--levels":
                    options = options with { Levels = Count(arg, Value(), 1, 100_000) };
                    break;
                case "--level":
                    options = options with { StartLevel = Count(arg, Value(), 1, 1_000_000) };
                    break;
                case "--tracker-url" or "--game-id" or "--secret-key-file":
                    // Appends the option's name and then its value, keeping the pairs in the order
                    // given. A repeated option adds a second pair instead of replacing the first,
                    // and the values are not checked here.
                    options = options with { BackendArguments = [.. options.BackendArguments, arg, Value()] };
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
        // A seed given as well would compete with the one in the recording.
        if (options.ReplayPath is not null && options.Seed is not null)
            throw new LaunchOptionsException("--replay starts from the seed stored in the replay; leave out --seed.");
        // With no window there is no one to play, so the input has to come from the pilot or from
        // a recording.
        if (options.Headless && !options.Autoplay && options.ReplayPath is null)
            throw new LaunchOptionsException("--headless has no player: give --autoplay (or --replay FILE) too.");
        // Any scene other than the default shows that a scene option was given, since Game has no
        // option of its own.
        if (options.Headless && (options.ScreenshotPath is not null || options.BenchSeconds is not null || options.Scene != DemoChoice.Game))
            throw new LaunchOptionsException("--headless runs the game with no window: --screenshot, --bench and the scene options need one.");
        if (afterGiven && options.ScreenshotPath is null)
            throw new LaunchOptionsException("--after says when to take the --screenshot; give --screenshot PATH too.");
        return options;
    }

    /// <summary>
    /// Parses with the invariant culture, so "1.5" works whatever the system's language. The finite
    /// check is needed because TryParse also accepts "NaN" and "Infinity", and NaN would slip past
    /// the comparisons with zero.
    /// </summary>
    private static double Seconds(string option, string text, bool allowZero)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !double.IsFinite(seconds) ||
            seconds < 0 || (!allowZero && seconds == 0))
            throw new LaunchOptionsException($"{option} takes a number of seconds{(allowZero ? " (0 or more)" : " above 0")}, not '{text}'.");
        return seconds;
    }

    /// <summary>
    /// Accepts plain digits within min and max, both included. NumberStyles.None rejects signs,
    /// spaces and separators, and a number too large for an int fails to parse, so all of these end
    /// in the same message.
    /// </summary>
    private static int Count(string option, string text, int min, int max)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max)
            return n;
        throw new LaunchOptionsException($"{option} takes a whole number from {min} to {max}, not '{text}'.");
    }

    private static (int Width, int Height) Size(string text)
    {
        // Splitting on either case of x turns "540x960" into "540" and "960". "540" gives one part
        // and "1x2x3" three, which the length check refuses; "x960" gives an empty first part,
        // which does not parse.
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height) &&
            width is >= 64 and <= 8192 && height is >= 64 and <= 8192)
            return (width, height);
        throw new LaunchOptionsException($"--size takes WIDTHxHEIGHT with each from 64 to 8192 pixels, such as 540x960, not '{text}'.");
    }
}

/// <summary>
/// Selects what GameSession.Run builds. Game is the default and is handled there by the switch's
/// default branch, so a new member needs its own case: without one it would reach that branch with
/// no GameStart prepared and fail on the null.
/// </summary>
internal enum DemoChoice
{
    Game,
    Demo,
    Axes,
    Gallery,
    UiPreview,
}

/// <summary>A command line the game cannot run with; the message says what is wrong.</summary>
internal sealed class LaunchOptionsException(string message) : Exception(message);
