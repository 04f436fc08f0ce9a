using System.Text.Json;
using Engine.Logging;
using Engine.Scenes;

namespace Engine.Templates;

/// <summary>Finds templates by path ("Levels/Level_A", the folder "Balls"): code-registered ones and JSON files under <see cref="ContentRoot"/>.</summary>
/// <remarks>
/// A JSON template is an object with a "kind" naming a builder registered through <see cref="RegisterBuilder"/>;
/// its path is its file path under the content root without the ".json" ending. Code-registered templates win
/// over files of the same path. Loaded files are cached.
/// </remarks>
public static class Resources
{
    private static readonly Dictionary<string, Template> Registered = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Template> Loaded = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<DataTemplate, SceneObject>> Builders = new(StringComparer.Ordinal);
    private static string? _contentRoot;

    /// <summary>The folder of JSON templates; by default "content" beside the application.</summary>
    public static string ContentRoot
    {
        get => _contentRoot ?? Path.Combine(AppContext.BaseDirectory, "content");
        set
        {
            _contentRoot = value;
            Loaded.Clear();
        }
    }

    public static void Register(string path, Template template) => Registered[Normalize(path)] = template;

    public static void RegisterBuilder(string kind, Func<DataTemplate, SceneObject> builder) => Builders[kind] = builder;

    /// <summary>The template at <paramref name="path"/>, or null (with an error line) when there is none.</summary>
    public static Template? Load(string path)
    {
        path = Normalize(path);
        if (Registered.TryGetValue(path, out var template) || Loaded.TryGetValue(path, out template))
            return template;
        var file = Path.Combine(ContentRoot, path + ".json");
        if (File.Exists(file))
        {
            template = ReadFile(path, file);
            if (template is not null)
                Loaded[path] = template;
            return template;
        }
        PlatformLog.Error($"No template at resource path '{path}'.");
        return null;
    }

    /// <summary>Every template directly in <paramref name="folder"/>, ordered by path.</summary>
    public static List<Template> LoadAll(string folder)
    {
        folder = Normalize(folder);
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var path in Registered.Keys)
        {
            if (IsDirectlyIn(path, folder))
                paths.Add(path);
        }
        var directory = Path.Combine(ContentRoot, folder);
        if (Directory.Exists(directory))
        {
            foreach (var file in Directory.EnumerateFiles(directory, "*.json"))
                paths.Add(folder + "/" + Path.GetFileNameWithoutExtension(file));
        }
        var templates = new List<Template>();
        foreach (var path in paths)
        {
            var template = Load(path);
            if (template is not null)
                templates.Add(template);
        }
        return templates;
    }

    internal static Func<DataTemplate, SceneObject> GetBuilder(string kind) =>
        Builders.TryGetValue(kind, out var builder)
            ? builder
            : throw new InvalidOperationException($"No template builder is registered for kind '{kind}'.");

    public static void ResetForTests()
    {
        Registered.Clear();
        Loaded.Clear();
        Builders.Clear();
        _contentRoot = null;
    }

    private static Template? ReadFile(string path, string file)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(file));
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("kind", out var kind) ||
                kind.ValueKind != JsonValueKind.String)
            {
                PlatformLog.Error($"Template file '{file}' has no \"kind\" string.");
                return null;
            }
            return new DataTemplate(Path.GetFileName(path), kind.GetString()!, root);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            PlatformLog.Error($"Template file '{file}' cannot be read: {e.Message}");
            return null;
        }
    }

    private static bool IsDirectlyIn(string path, string folder) =>
        path.Length > folder.Length + 1 && path.StartsWith(folder, StringComparison.Ordinal) &&
        path[folder.Length] == '/' && path.IndexOf('/', folder.Length + 1) < 0;

    private static string Normalize(string path)
    {
        var normalized = path.Replace('\\', '/').Trim('/');
        if (normalized.Split('/').Any(part => part is "" or "." or ".."))
            throw new ArgumentException($"'{path}' is not a resource path.", nameof(path));
        return normalized;
    }
}
