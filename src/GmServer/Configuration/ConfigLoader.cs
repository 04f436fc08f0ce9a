using System.Text.Json;
using System.Text.Json.Serialization;
using GmServer.Faults;

namespace GmServer.Configuration;

/// <summary>Reads, checks and writes the server's JSON configuration file.</summary>
public static class ConfigLoader
{
    /// <summary>The file name looked for in the current folder when no path is given.</summary>
    public const string DefaultFileName = "gmserver.json";

    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Reads and checks the configuration file at <paramref name="path"/>.</summary>
    /// <exception cref="ConfigException">The file is missing, unreadable or describes an unusable server.</exception>
    public static GmServerConfig Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ConfigException($"Cannot read the configuration file '{path}': {e.Message}");
        }
        return Parse(text, path);
    }

    /// <summary>Parses and checks configuration text; <paramref name="source"/> names it in messages.</summary>
    public static GmServerConfig Parse(string json, string source)
    {
        GmServerConfig? config;
        try
        {
            config = JsonSerializer.Deserialize<GmServerConfig>(json, JsonOptions);
        }
        catch (JsonException e)
        {
            // The serializer's message names the path and position, never the values around it.
            throw new ConfigException($"The configuration '{source}' is not valid: {e.Message}");
        }
        if (config is null)
            throw new ConfigException($"The configuration '{source}' is empty.");
        Validate(config, source);
        return config;
    }

    /// <summary>Checks a configuration made in code or read from a file.</summary>
    /// <exception cref="ConfigException">It describes an unusable server.</exception>
    public static void Validate(GmServerConfig config, string source)
    {
        var errors = new List<string>();
        if (config.Games.Count == 0)
            errors.Add("\"Games\" must list at least one game.");
        var ids = new HashSet<int>();
        foreach (var game in config.Games)
        {
            if (game.GameId == 0)
                errors.Add("a game has GameId 0, which the client treats as unset.");
            else if (!ids.Add(game.GameId))
                errors.Add($"GameId {game.GameId} is listed twice.");
            if (string.IsNullOrEmpty(game.SecretKey))
                errors.Add($"game {game.GameId} has no SecretKey.");
            if (game.QualitySetting is < 1 or > 10)
                errors.Add($"game {game.GameId}: QualitySetting must be from 1 to 10.");
            if (game.AbTest is { } test && (test.Id == 0 || test.Groups < 1))
                errors.Add($"game {game.GameId}: AbTest needs a non-zero Id and at least one group.");
        }
        if (config.MaxRequestBytes is < 1024 or > Protocol.ProtocolLimits.MaxRequestBytesCeiling)
            errors.Add($"MaxRequestBytes must be from 1024 to {Protocol.ProtocolLimits.MaxRequestBytesCeiling}.");
        if (config.MaxConcurrentRequests is < 1 or > 4096)
            errors.Add("MaxConcurrentRequests must be from 1 to 4096.");
        if (config.SessionSlackSeconds is < 0 or > 86400)
            errors.Add("SessionSlackSeconds must be from 0 to 86400.");
        if (config.Storage.Provider == StorageProvider.Postgres && string.IsNullOrWhiteSpace(config.Storage.PostgresConnectionString))
            errors.Add("Storage.PostgresConnectionString is required for the Postgres provider.");
        if (config.Storage.Provider == StorageProvider.Sqlite && string.IsNullOrWhiteSpace(config.Storage.SqlitePath))
            errors.Add("Storage.SqlitePath is required for the Sqlite provider.");
        errors.AddRange(FaultRules.Check(config.Faults));
        if (errors.Count > 0)
            throw new ConfigException($"The configuration '{source}' cannot be used:\n- " + string.Join("\n- ", errors));
    }

    /// <summary>Writes <paramref name="config"/> as JSON to <paramref name="path"/>, readable by its owner only where the platform allows.</summary>
    public static void Save(GmServerConfig config, string path)
    {
        var json = JsonSerializer.Serialize(config, JsonOptions);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var stream = new FileStream(path, options);
        using var writer = new StreamWriter(stream);
        writer.Write(json);
        writer.Write('\n');
    }
}
