/*
 * Runs one launch from parsed options to an exit code. Sound export and headless play return
 * early, before any window exists; otherwise Run opens the window, chains the input sources, adds
 * the renderer and other systems to the host, builds the chosen scene and stays in the desktop
 * loop until it ends. The order of these steps matters, since later ones take objects made by
 * earlier ones. The finally block releases whatever had been created, and the static event
 * handlers and default font are put back there too.
 */
using Engine.Console;
using Engine.Desktop.Audio;
using Engine.Desktop.Console;
using Engine.Desktop.Input;
using Engine.Desktop.Platform;
using Engine.Desktop.Rendering;
using Engine.Desktop.Text;
using Engine.Hosting;
using Engine.Logging;
using Engine.Platform;
using Engine.Randomness;
using Engine.Timing;
using Engine.Ui.Events;
using Engine.Ui.Typography;
using Engine.Preferences;
using Game.Audio;
using Game.Desktop.Demo;
using Game.Replays;

namespace Game.Desktop;

/// <summary>The composition root: a host on the real clock, the window and its input, the renderer with its user-interface
/// canvases and their pointer events, the console and a scene.</summary>
internal static class GameSession
{
    /// <summary>
    /// Returns 0 after a sound export, the headless runner's own code, 2 for a refused replay, and
    /// otherwise the ExitCode left in the SessionOutcome.
    /// </summary>
    public static int Run(LaunchOptions options, string logFolder)
    {
        if (options.ExportSoundsFolder is { } soundsFolder)
        {
            var written = SoundExport.ExportAll(soundsFolder);
            PlatformLog.Info($"Sounds: {written.Count} WAV files written to {Path.GetFullPath(soundsFolder)}.");
            return 0;
        }
        if (options.Headless)
            return HeadlessRunner.Run(options, System.Console.Out);
        // Seeds the shared random source before the host and scene exist, so their draws follow
        // from the seed. Without --seed it is left as it is; the headless branch above has already
        // returned and handles its own seed.
        if (options.Seed is { } seed)
            GameRandom.Seed(seed);
        // Stays null when neither recording nor replaying, which the null-conditional uses below
        // rely on. A path to replay would win over one to record, but LaunchOptions.Parse refuses
        // the two together.
        ReplaySession? replay;
        try
        {
            replay = options.ReplayPath is { } replayPath ? ReplaySession.Replay(replayPath, Application.Version)
                : options.RecordPath is { } recordPath ? ReplaySession.Record(recordPath, options.Seed, new StopwatchClock(), SystemClock.Instance, Application.Version)
                : null;
        }
        catch (ReplayFormatException e)
        {
            // Returns before any handler is attached or window opened, so there is nothing to
            // undo.
            PlatformLog.Error($"Replay refused: {e.Message}");
            return 2;
        }
        Application.UrlOpener = UrlLauncher.Open;
        Application.Quitting += LogQuit;
        Application.FocusChanged += LogFocus;
        Application.PauseChanged += LogPause;
        // Declared outside the try block, so the replay session is disposed after the finally
        // block has taken down the host and the window.
        using var replaySession = replay;
        // A replay session brings its own clock, which then drives the host's time in place of the
        // real one.
        var host = new EngineHost(replay?.Clock ?? new StopwatchClock());
        // These locals live outside the try block so that the finally block can see them; one that
        // is still null marks a step that start-up did not reach.
        DesktopWindow? window = null;
        Typeface? typeface = null;
        var previousFont = UiFonts.Default;
        EngineOptions? engineOptions = null;
        GameAudio? audio = null;
        GameStart? game = null;
        try
        {
            // The demo scenes use the size from the options; the game may replace it with the size
            // stored at its last run.
            var size = (options.Width, options.Height);
            if (options.Scene == DemoChoice.Game)
            {
                game = GameStart.Prepare(options);
                size = game.WindowSize;
                StartupTimes.Mark("preferences-and-server");
            }
            window = DesktopWindow.Open(new WindowOptions { Width = size.Item1, Height = size.Item2, Quality = options.Quality });
            if (game is not null)
                WindowHabits.RestorePosition();
            window.Attach(host);
            StartupTimes.Mark("window-open");
            var input = new RaylibInputSource();
            host.Input.Source = input;
            if (options.Autoplay && game is not null)
                host.Input.Source = game.Autoplay = new Flow.Autoplay.AutoplayInput(input);
            // The replay wrapper goes on last, around the autoplay input if there is one, so a
            // recording takes in the pilot's input as well as the player's.
            host.Input.Source = replay?.WrapInput(host.Input.Source) ?? host.Input.Source;
            if (replay is not null)
                replay.Ended += host.Quit;
            typeface = Typeface.LoadSystem();
            // Text is laid out with the metrics of the font it is drawn with, so wrapping and link areas match the picture.
            UiFonts.Default = typeface;
            StartupTimes.Mark("font-loaded");
            // Needs the open window, whose antialiasing mode it takes over, and the typeface
            // loaded above.
            var renderer = host.AddSystem(new DesktopRenderer(typeface) { Antialiasing = window.Antialiasing });
            host.AddSystem(new UiEventSystem());
            StartupTimes.Mark("renderer");
            if (StartupTimes.Enabled)
            {
                host.AddSystem(new FirstFramePhaseMarks());
                host.AddSystem(new FirstFrameMark());
            }
            // The game's first screen goes up before the slower rest of start-up: the console, the sound and the scene.
            if (game is not null)
                LoadingSplash.Show(host, window);
            var screenshots = host.AddSystem(new ScreenshotHotkey(renderer, logFolder));
            // The console is handed the raw device source, not host.Input.Source, which may by now
            // be wrapped by autoplay or replay.
            var console = host.AddSystem(new DebugConsole(renderer, input, typeface.Regular.File));
            engineOptions = new EngineOptions(host, screenshots);
            DebugOptions.Register(engineOptions);
            StartupTimes.Mark("console");
            audio = GameAudio.Start(RaylibAudioOutput.Open(), Prefs.Current, options.Mute);
            StartupTimes.Mark("audio-started");

            switch (options.Scene)
            {
                case DemoChoice.Axes:
                    AxesScene.Build(host);
                    break;
                case DemoChoice.UiPreview:
                    // The name is not null here, because Parse sets it in the same step as the
                    // UiPreview scene.
                    UiPreviewSession.Build(options.UiPreviewName!);
                    break;
                case DemoChoice.Gallery:
                    Game.Content.Looks.LooksGallery.Build(host);
                    break;
                case DemoChoice.Demo:
                    DemoScene.Build(host, renderer);
                    break;
                default:
                    // Only DemoChoice.Game reaches this branch, and that is the case in which game
                    // was prepared above. Build also sets Scene, which the next lines read.
                    game!.Build(host);
                    StartupTimes.Mark("game-scene-built");
                    game.Scene!.Pause.Audio = audio.Options;
                    Flow.SROptions.OnStartup();
                    break;
            }
            StartupTimes.Mark("scene-options");
            new Engine.Scenes.SceneObject("Sound").AddComponent<GameSoundEffects>().Initialize(audio.Mixer);
            StartupTimes.Mark("scene-built");
            if (options.FakeCursor)
                console.Toggled += Ui.FakeCursor.Create(window.SetPointerVisible).OnConsoleToggled;
            if (options.Console)
                console.Open();

            // Starts with exit code 0 and is shared with the timed screenshot, the one system that
            // is given it.
            var outcome = new SessionOutcome();
            if (options.ScreenshotPath is { } path)
                host.AddSystem(new TimedScreenshot(renderer, path, options.ScreenshotAfter, outcome));
            if (options.BenchSeconds is { } benchSeconds)
                host.AddSystem(new BenchRecorder(renderer, benchSeconds));
            if (options.QuitAfter is { } quitAfter)
                host.AddSystem(new TimedQuit(quitAfter));

            // Blocks for the whole session; the result tells a closed window from a quit asked for
            // by the application.
            var end = DesktopLoop.Run(host, window);
            PlatformLog.Info(end == LoopEnd.WindowClosed ? "Session ended: window closed." : "Session ended: quit.");
            return outcome.ExitCode;
        }
        finally
        {
            // The record is saved by the game's quit handler; what is left is the window's place and the server.
            game?.Finish();
            if (engineOptions is not null)
                DebugOptions.Unregister(engineOptions);
            audio?.Dispose();
            // GPU resources go before the context that holds them.
            host.Dispose();
            typeface?.Dispose();
            // The default font is static and outlives the session, so the earlier value is put
            // back.
            UiFonts.Default = previousFont;
            window?.Dispose();
            // Comes after the audio is disposed, because the audio was started on the preferences
            // that GameStart.Dispose closes. It also waits for a local server that was started but
            // never taken, then stops it.
            game?.Dispose();
            Application.Quitting -= LogQuit;
            Application.FocusChanged -= LogFocus;
            Application.PauseChanged -= LogPause;
        }
    }

    private static void LogQuit() => PlatformLog.Info("Quit notification.");

    private static void LogFocus(bool focused) => PlatformLog.Info(focused ? "Focus gained." : "Focus lost.");

    private static void LogPause(bool paused) => PlatformLog.Info(paused ? "Paused." : "Resumed.");
}

/// <summary>How the session should end for the shell.</summary>
internal sealed class SessionOutcome
{
    /// <summary>
    /// Zero unless a system sets it during the loop; Run reads it once the loop has ended.
    /// </summary>
    public int ExitCode { get; set; }
}
