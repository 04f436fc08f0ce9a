using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Preferences;
using Raylib_cs;

namespace Game.Desktop;

/// <summary>Desktop window habits: F11 or Alt+Enter toggles fullscreen, and the window's size and position are kept
/// in the preferences for the next start.</summary>
internal sealed class WindowHabits : EngineSystem
{
    private const string WidthKey = "WindowWidth";
    private const string HeightKey = "WindowHeight";
    private const string XKey = "WindowX";
    private const string YKey = "WindowY";

    private int _width;
    private int _height;
    private int _x;
    private int _y;
    private bool _known;

    /// <summary>The size kept from the last run, or the given default.</summary>
    public static (int Width, int Height) StoredSize(int defaultWidth, int defaultHeight) =>
        Prefs.Current is null ? (defaultWidth, defaultHeight)
            : (Math.Clamp(Prefs.GetInt(WidthKey, defaultWidth), 160, 8192), Math.Clamp(Prefs.GetInt(HeightKey, defaultHeight), 160, 8192));

    /// <summary>Moves the window to where it was last time, when that is known.</summary>
    public static void RestorePosition()
    {
        if (Prefs.Current is null || !Prefs.HasKey(XKey) || !Prefs.HasKey(YKey))
            return;
        Raylib.SetWindowPosition(Prefs.GetInt(XKey), Prefs.GetInt(YKey));
    }

    /// <summary>Writes the last windowed size and position to the preferences.</summary>
    public void Save()
    {
        if (!_known || Prefs.Current is null)
            return;
        Prefs.SetInt(WidthKey, _width);
        Prefs.SetInt(HeightKey, _height);
        Prefs.SetInt(XKey, _x);
        Prefs.SetInt(YKey, _y);
    }

    protected override void ProcessInput()
    {
        var input = Host.Input;
        var alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (input.GetKeyDown(Key.F11) || (alt && input.GetKeyDown(Key.Enter)))
        {
            Raylib.ToggleBorderlessWindowed();
            PlatformLog.Info(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "Fullscreen." : "Windowed.");
        }
        // Only a plain window's geometry is worth keeping; fullscreen is a choice made each time.
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowState(ConfigFlags.FullscreenMode) || Raylib.IsWindowMinimized())
            return;
        var position = Raylib.GetWindowPosition();
        _width = Raylib.GetScreenWidth();
        _height = Raylib.GetScreenHeight();
        _x = (int)position.X;
        _y = (int)position.Y;
        _known = _width > 0 && _height > 0;
    }
}
