using System.Runtime;
using Engine.Logging;
using Engine.Platform;

namespace Game.Desktop;

/// <summary>Lets the runtime compile, on other cores and ahead of need, the code the last windowed start had to compile
/// (multicore JIT): its list of methods is kept in the user's cache folder and rewritten at every start.</summary>
/// <remarks>
/// Most of the game is compiled ahead of time by the ReadyToRun publish; what is left for the JIT at start-up is mostly
/// the framework's generic code over the game's types. With the list from an earlier start that work moves off the
/// main thread. The first start after an install has no list yet and starts as before; a list from an older build is
/// used only for the assemblies that did not change (the runtime checks). A folder that cannot be made only costs the
/// speed-up.
/// </remarks>
internal static class StartupJitProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>The folder of the list: "$XDG_CACHE_HOME/com.kestrel.dodgeball" (default "~/.cache/..."), or null when
    /// there is no absolute cache folder to put it in (no home folder).</summary>
    public static string? Folder
    {
        get
        {
            var cacheHome = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            if (string.IsNullOrEmpty(cacheHome) || !Path.IsPathRooted(cacheHome))
                cacheHome = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
            // Without a home folder the default would be relative to wherever the game was started from.
            return Path.IsPathRooted(cacheHome) ? Path.Combine(cacheHome, Application.Identifier) : null;
        }
    }

    /// <summary>Starts recording this start's list, replaying the last one if there is one. Call once, first thing.</summary>
    public static void Start()
    {
        var folder = Folder;
        if (folder is null)
        {
            PlatformLog.Warning("No start-up compilation list: there is no home folder to keep it in.");
            return;
        }
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Warning($"No start-up compilation list: {folder} cannot be made ({e.Message}).");
            return;
        }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
    }
}
