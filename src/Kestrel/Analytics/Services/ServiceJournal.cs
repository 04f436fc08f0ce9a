using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Hosting;
using Engine.Logging;
using Engine.Platform;

namespace Kestrel.Analytics.Services;

/// <summary>Where the local stand-ins of the outside services write what they receive: one JSON object per line.</summary>
/// <remarks>
/// Files live in <see cref="Directory"/> (the application's data folder, beside the preferences, unless
/// <see cref="DirectoryOverride"/> is set). Each entry also goes to the platform log as an information line, so a run
/// can be followed live. A file that cannot be written costs an error line, never an exception. Thread-safe.
/// </remarks>
public static class ServiceJournal
{
    private static readonly Lock _gate = new();

    private static readonly JsonSerializerOptions _options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Replaces the folder of the journal files (tests point it at a temporary folder).</summary>
    public static string? DirectoryOverride { get; set; }

    /// <summary>The folder of the journal files.</summary>
    public static string Directory => DirectoryOverride ?? Application.PersistentDataPath;

    /// <summary>The full path of a journal file.</summary>
    public static string PathOf(string fileName) => Path.Combine(Directory, fileName);

    /// <summary>Appends {"time", "service", "call", ...fields} to <paramref name="fileName"/> and logs it.</summary>
    public static void Append(string fileName, string service, string call, IReadOnlyDictionary<string, object?>? fields = null)
    {
        var entry = new Dictionary<string, object?>
        {
            ["time"] = Now().ToString("O", CultureInfo.InvariantCulture),
            ["service"] = service,
            ["call"] = call,
        };
        if (fields is not null)
        {
            foreach (var (key, value) in fields)
                entry[key] = value;
        }
        var line = JsonSerializer.Serialize(entry, _options);
        PlatformLog.Info("[" + service + "] " + call + (fields is null || fields.Count == 0 ? string.Empty : " " + JsonSerializer.Serialize(fields, _options)));
        try
        {
            lock (_gate)
            {
                System.IO.Directory.CreateDirectory(Directory);
                File.AppendAllText(PathOf(fileName), line + "\n");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Error("[" + service + "] the journal " + PathOf(fileName) + " cannot be written: " + e.Message);
        }
    }

    /// <summary>Reads the entries of a journal file, oldest first (none when it does not exist).</summary>
    public static IReadOnlyList<JsonElement> Read(string fileName)
    {
        var path = PathOf(fileName);
        if (!File.Exists(path))
            return [];
        lock (_gate)
        {
            return File.ReadAllLines(path)
                .Where(static line => line.Length > 0)
                .Select(static line => JsonDocument.Parse(line).RootElement.Clone())
                .ToList();
        }
    }

    /// <summary>Forgets the folder override (test isolation).</summary>
    public static void ResetForTests() => DirectoryOverride = null;

    private static DateTime Now() => EngineHost.HasCurrent ? EngineHost.Current.WallClock.UtcNow : default;
}
