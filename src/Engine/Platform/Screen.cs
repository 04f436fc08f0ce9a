/*
 * Looks up EngineHost.Current on every access and caches nothing here.
 */
using Engine.Hosting;

namespace Engine.Platform;

/// <summary>Shorthand for the current host's <see cref="ScreenInfo"/>.</summary>
public static class Screen
{
    public static int Width => EngineHost.Current.Screen.Width;
    public static int Height => EngineHost.Current.Screen.Height;
    public static float Dpi => EngineHost.Current.Screen.Dpi;

    /// <summary>
    /// Zero or negative sizes throw; otherwise Width and Height change before ResolutionRequested
    /// is raised.
    /// </summary>
    public static void SetResolution(int width, int height) => EngineHost.Current.Screen.SetResolution(width, height);
}
