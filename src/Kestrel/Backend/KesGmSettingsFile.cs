using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kestrel.Backend;

/// <summary>Reads the backend client's settings from the game's JSON settings file and the command line.</summary>
/// <remarks>
/// <para>The file (property names in any letter case, comments and trailing commas allowed):</para>
/// <code>
/// {
///   "trackerUrl": "https://gm.example.com/api",
///   "gameId": 7,
///   "secretKeyFile": "gm-secret.key",
///   "gameSettings": { "appStoreId": "", "persistentProgressEnabled": false, "subscriptionEnabled": false, "legacyMarketingEnabled": false },
///   "googlePlayDetailsUrlPrefix": "https://play.google.com/store/apps/details?id=",
///   "appStoreAppUrlPrefix": "https://apps.apple.com/app/id"
/// }
/// </code>
/// <para>The secret key comes from "secretKeyFile" (a file holding only the key; a relative path is taken from the
/// settings file's folder) or from "secretKey" in the file itself, never from both. Command-line options override the
/// file: <c>--tracker-url URL</c>, <c>--game-id N</c>, <c>--secret-key-file PATH</c> (relative to the current
/// folder); each also as <c>--name=value</c>. Other arguments are left alone. There is deliberately no option that
/// takes the key itself, since command lines are visible to every user of the machine.</para>
/// <para>A missing file gives the defaults: no tracker, which tells the desktop to start its local server. A tracker
/// address must pass <see cref="KesGmTransportPolicy"/>, and with one set the game id and the secret key are
/// required. Problems throw <see cref="KesGmSettingsException"/>; no message contains the key.</para>
/// </remarks>
public static class KesGmSettingsFile
{
    public const string TrackerUrlOption = "--tracker-url";
    public const string GameIdOption = "--game-id";
    public const string SecretKeyFileOption = "--secret-key-file";

    private static readonly JsonSerializerOptions _options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Reads <paramref name="path"/> (when it exists) and applies the options in <paramref name="args"/>.</summary>
    /// <exception cref="KesGmSettingsException">The file or an option cannot be used.</exception>
    public static KesGmSettings Load(string? path, IReadOnlyList<string>? args = null)
    {
        var settings = new KesGmSettings();
        if (!string.IsNullOrEmpty(path) && File.Exists(path))
            ReadFile(Path.GetFullPath(path), settings);
        if (args is not null)
            ApplyArguments(args, settings);
        Validate(settings);
        return settings;
    }

    private static void ReadFile(string path, KesGmSettings settings)
    {
        SettingsDocument? document;
        try
        {
            document = JsonSerializer.Deserialize<SettingsDocument>(File.ReadAllText(path), _options);
        }
        catch (JsonException e)
        {
            // The serializer's message names the path and position, never the values around it.
            throw new KesGmSettingsException($"The backend settings file '{path}' is not valid: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new KesGmSettingsException($"The backend settings file '{path}' cannot be read: {e.Message}");
        }
        if (document is null)
            throw new KesGmSettingsException($"The backend settings file '{path}' is empty.");
        if (document.SecretKey is not null && document.SecretKeyFile is not null)
            throw new KesGmSettingsException($"The backend settings file '{path}' gives both \"secretKey\" and \"secretKeyFile\"; give one.");

        settings.TrackerUrl = document.TrackerUrl;
        settings.GameId = document.GameId;
        if (document.SecretKey is not null)
            settings.SecretKey = document.SecretKey.Trim();
        if (document.SecretKeyFile is not null)
            settings.SecretKey = ReadSecret(Path.Combine(Path.GetDirectoryName(path)!, document.SecretKeyFile));
        if (document.GameSettings is { } game)
            settings.GameSettings = game;
        if (document.GooglePlayDetailsUrlPrefix is not null)
            settings.GooglePlayDetailsUrlPrefix = document.GooglePlayDetailsUrlPrefix;
        if (document.AppStoreAppUrlPrefix is not null)
            settings.AppStoreAppUrlPrefix = document.AppStoreAppUrlPrefix;
    }

    private static void ApplyArguments(IReadOnlyList<string> args, KesGmSettings settings)
    {
        for (var i = 0; i < args.Count; i++)
        {
            var (name, inlineValue) = Split(args[i]);
            if (name is not (TrackerUrlOption or GameIdOption or SecretKeyFileOption))
                continue;
            string value;
            if (inlineValue is not null)
            {
                value = inlineValue;
            }
            else if (i + 1 < args.Count)
            {
                value = args[++i];
            }
            else
            {
                throw new KesGmSettingsException($"The option {name} needs a value.");
            }
            switch (name)
            {
                case TrackerUrlOption:
                    settings.TrackerUrl = value;
                    break;
                case GameIdOption:
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var gameId))
                        throw new KesGmSettingsException($"The option {GameIdOption} needs a whole number, not '{value}'.");
                    settings.GameId = gameId;
                    break;
                default:
                    settings.SecretKey = ReadSecret(Path.GetFullPath(value));
                    break;
            }
        }
    }

    private static (string Name, string? Value) Split(string argument)
    {
        var equals = argument.IndexOf('=', StringComparison.Ordinal);
        return argument.StartsWith("--", StringComparison.Ordinal) && equals > 0
            ? (argument[..equals], argument[(equals + 1)..])
            : (argument, null);
    }

    private static string ReadSecret(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new KesGmSettingsException($"The secret key file '{path}' cannot be read: {e.Message}");
        }
        var secret = text.Trim();
        if (secret.Length == 0)
            throw new KesGmSettingsException($"The secret key file '{path}' is empty.");
        return secret;
    }

    private static void Validate(KesGmSettings settings)
    {
        if (!settings.HasTracker)
        {
            settings.TrackerUrl = null;
            return;
        }
        settings.TrackerUrl = settings.TrackerUrl!.Trim().TrimEnd('/');
        if (!KesGmTransportPolicy.IsAllowed(settings.TrackerUrl, out var error))
            throw new KesGmSettingsException(error);
        if (settings.GameId == 0)
            throw new KesGmSettingsException("A tracker URL is set but the game id is 0; set \"gameId\" or " + GameIdOption + ".");
        if (settings.SecretKey.Length == 0)
            throw new KesGmSettingsException("A tracker URL is set but no secret key; set \"secretKeyFile\" or " + SecretKeyFileOption + ".");
    }

    private sealed class SettingsDocument
    {
        public string? TrackerUrl { get; set; }
        public int GameId { get; set; }
        public string? SecretKey { get; set; }
        public string? SecretKeyFile { get; set; }
        public GameSettings? GameSettings { get; set; }
        public string? GooglePlayDetailsUrlPrefix { get; set; }
        public string? AppStoreAppUrlPrefix { get; set; }
    }
}
