namespace Engine.Desktop.Platform;

/// <summary>Whether the process has a display to open its window on, asked before the window library is started.</summary>
/// <remarks>
/// On Linux and the BSDs the window library needs an X server (DISPLAY) or a Wayland compositor (WAYLAND_DISPLAY);
/// started without either it fails and then crashes the process instead of reporting it, so the game asks first.
/// Other systems always have their own window system.
/// </remarks>
public static class DisplayCheck
{
    /// <summary>What to tell a user who started the game without a display.</summary>
    public const string NoDisplayMessage =
        "There is no display to open the game window on: neither DISPLAY nor WAYLAND_DISPLAY is set.\n" +
        "On a machine without a screen (a server, a container, a remote shell) run the game on a virtual display:\n" +
        "  xvfb-run -a ./play.sh";

    /// <summary>The reason no window can be opened, or null when a display is there to try.</summary>
    /// <param name="variable">Reads an environment variable (the process environment when null).</param>
    public static string? Problem(Func<string, string?>? variable = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        variable ??= Environment.GetEnvironmentVariable;
        return string.IsNullOrEmpty(variable("DISPLAY")) && string.IsNullOrEmpty(variable("WAYLAND_DISPLAY"))
            ? NoDisplayMessage
            : null;
    }
}
