using System.Globalization;
using Engine.Hosting;
using Engine.Logging;

namespace Engine.Platform;

/// <summary>Facts about the running application and the notifications the platform raises.</summary>
/// <remarks>Process-wide; the desktop sets the facts at start, tests call <see cref="ResetForTests"/>.</remarks>
public static class Application
{
    public const string DefaultIdentifier = "com.kestrel.dodgeball";

    /// <summary>The installed version as a plain decimal, such as "1.0".</summary>
    public static string Version { get; set; } = "1.0";

    /// <summary>The package identifier.</summary>
    public static string Identifier { get; set; } = DefaultIdentifier;

    public static RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;

    /// <summary>Opens an address in the user's browser; replaced by the desktop, logged otherwise.</summary>
    public static Action<string>? UrlOpener { get; set; }

    /// <summary>The address most recently passed to <see cref="OpenUrl"/>.</summary>
    public static string? LastOpenedUrl { get; private set; }

    /// <summary>The English name of the system's language, such as "English".</summary>
    public static string SystemLanguage => LanguageName(CultureInfo.CurrentUICulture);

    /// <summary>The per-user data folder of this application (XDG data home + identifier).</summary>
    public static string PersistentDataPath
    {
        get
        {
            var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrEmpty(dataHome))
                dataHome = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(dataHome, Identifier);
        }
    }

    public static event Action<bool>? PauseChanged;
    public static event Action<bool>? FocusChanged;
    public static event Action? Quitting;

    public static void OpenUrl(string url)
    {
        LastOpenedUrl = url;
        if (UrlOpener is null)
            PlatformLog.Info($"Open address: {url}");
        else
            UrlOpener(url);
    }

    /// <summary>Raises the quit notification and asks the current host to stop.</summary>
    public static void Quit() => EngineHost.Current.Quit();

    public static string LanguageName(CultureInfo culture)
    {
        var language = culture.TwoLetterISOLanguageName;
        if (string.IsNullOrEmpty(language) || language == "iv")
            return "English";
        return CultureInfo.GetCultureInfo(language).EnglishName;
    }

    public static void ResetForTests()
    {
        Version = "1.0";
        Identifier = DefaultIdentifier;
        Platform = RuntimePlatform.Desktop;
        UrlOpener = null;
        LastOpenedUrl = null;
        PauseChanged = null;
        FocusChanged = null;
        Quitting = null;
    }

    internal static void RaisePause(bool paused) => PauseChanged?.Invoke(paused);

    internal static void RaiseFocus(bool focused) => FocusChanged?.Invoke(focused);

    internal static void RaiseQuitting() => Quitting?.Invoke();
}
