/*
 * Checks the loading of the server's JSON configuration: a full text must come back section by
 * section, and an unusable one must raise ConfigException with a message that names the problem
 * and leaves the secret out. The parsing tests hand ConfigLoader.Parse literal JSON and touch no
 * disk. One theory covers the fault names by themselves, and the last test runs the init-config
 * command in a temporary directory and reads the result back through ConfigLoader.Load.
 */
using GmServer.Configuration;
using GmServer.Operator;

namespace GmServer.Tests.Configuration;

public sealed class ConfigLoaderTests
{
    /// <summary>
    /// The comment line and the comma after the single game are part of the test: strict JSON
    /// forbids both, so parsing this text shows that the loader allows them.
    /// </summary>
    private const string Valid = """
        {
          // comments and trailing commas are allowed
          "Storage": { "Provider": "Sqlite", "SqlitePath": "data/gm.db", "SqliteSynchronous": "Normal" },
          "Games": [
            { "GameId": 5, "SecretKey": "s3cret", "QualitySetting": 8, "AbTest": { "Id": 2, "Groups": 3 },
              "GameSettings": { "trackProgress": true }, "RemoteSettings": { "a": 1 } },
          ],
          "Faults": { "Enabled": true, "Seed": 9, "Endpoints": { "/payment": { "Script": ["Status503", "LostResponse"] } } }
        }
        """;

    [Fact]
    public void Parse_AFullConfig_ReadsEverySection()
    {
        var config = ConfigLoader.Parse(Valid, "test");

        Assert.Equal(SqliteSynchronous.Normal, config.Storage.SqliteSynchronous);
        Assert.Equal("data/gm.db", config.Storage.SqlitePath);
        var game = Assert.Single(config.Games);
        Assert.Equal((5, "s3cret", 8, 3), (game.GameId, game.SecretKey, game.QualitySetting!.Value, game.AbTest!.Groups));
        // ToJsonString writes compact JSON, so the spaces of the source text are missing from the
        // expected value.
        Assert.Equal("{\"trackProgress\":true}", game.GameSettings!.ToJsonString());
        Assert.Equal(["Status503", "LostResponse"], config.Faults.Endpoints["/payment"].Script);
    }

    /// <summary>
    /// Each row breaks one rule and gives a fragment that the message must contain. GameId 0,
    /// QualitySetting 11, probability 1.5 and delay -1 lie outside their ranges. An unknown
    /// provider and a text cut off before its closing brackets both end as "not valid".
    /// </summary>
    [Theory]
    [InlineData("""{ "Games": [] }""", "at least one game")]
    [InlineData("""{ "Games": [ { "GameId": 0, "SecretKey": "s" } ] }""", "GameId 0")]
    [InlineData("""{ "Games": [ { "GameId": 1, "SecretKey": "s" }, { "GameId": 1, "SecretKey": "t" } ] }""", "listed twice")]
    [InlineData("""{ "Games": [ { "GameId": 1 } ] }""", "no SecretKey")]
    [InlineData("""{ "Games": [ { "GameId": 1, "SecretKey": "s", "QualitySetting": 11 } ] }""", "QualitySetting")]
    [InlineData("""{ "Games": [ { "GameId": 1, "SecretKey": "s", "AbTest": { "Id": 0 } } ] }""", "AbTest")]
    [InlineData("""{ "Storage": { "Provider": "Postgres" }, "Games": [ { "GameId": 1, "SecretKey": "s" } ] }""", "PostgresConnectionString")]
    [InlineData("""{ "Storage": { "Provider": "Oracle" }, "Games": [ { "GameId": 1, "SecretKey": "s" } ] }""", "not valid")]
    [InlineData("""{ "Games": [ { "GameId": 1, "SecretKey": "s" } ], "Faults": { "Endpoints": { "/pay": {} } } }""", "unknown endpoint")]
    [InlineData("""{ "Games": [ { "GameId": 1, "SecretKey": "s" } ], "Faults": { "Endpoints": { "*": { "Script": ["Status200"] } } } }""", "unknown fault")]
    [InlineData("""{ "Games": [ { "GameId": 1, "SecretKey": "s" } ], "Faults": { "Endpoints": { "*": { "Probabilities": { "None": 0.5 } } } } }""", "unknown fault")]
    [InlineData("""{ "Games": [ { "GameId": 1, "SecretKey": "s" } ], "Faults": { "Endpoints": { "*": { "Probabilities": { "Abort": 1.5 } } } } }""", "from 0 to 1")]
    [InlineData("""{ "Games": [ { "GameId": 1, "SecretKey": "s" } ], "Faults": { "Endpoints": { "*": { "DelayMilliseconds": -1 } } } }""", "DelayMilliseconds")]
    [InlineData("""{ "Games": [ { "GameId": 1, "SecretKey": "s" } ], "MaxRequestBytes": 10 }""", "MaxRequestBytes")]
    [InlineData("""{ "Games": [ { "GameId": 1, "SecretKey": "s" }""", "not valid")]
    public void Parse_AnUnusableConfig_NamesTheProblem(string json, string expected)
    {
        var error = Assert.Throws<ConfigException>(() => ConfigLoader.Parse(json, "test"));

        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Parse_AnUnusableConfig_NeverQuotesTheSecret()
    {
        // The bad value sits in the same object as the secret and has the wrong type, a string
        // where a number belongs, so a message that quoted the surrounding JSON would give the
        // secret away.
        var json = """{ "Games": [ { "GameId": 1, "SecretKey": "do-not-show-me", "QualitySetting": "high" } ] }""";

        var error = Assert.Throws<ConfigException>(() => ConfigLoader.Parse(json, "test"));

        Assert.DoesNotContain("do-not-show-me", error.Message);
    }

    /// <summary>
    /// A null second value means that the name must be refused. Matching is exact: "abort" fails on
    /// its case, "Status5000" on its extra digit, and "3" fails although Enum.TryParse would take
    /// such a number. "None" parses here, yet the configuration theory above refuses it as a key of
    /// Probabilities.
    /// </summary>
    [Theory]
    [InlineData("None", "None")]
    [InlineData("Status500", "Status500")]
    [InlineData("Status503", "Status503")]
    [InlineData("Status599", "Status599")]
    [InlineData("Delay", "Delay")]
    [InlineData("Malformed", "Malformed")]
    [InlineData("Abort", "Abort")]
    [InlineData("LostResponse", "LostResponse")]
    [InlineData("Status200", null)]
    [InlineData("Status5000", null)]
    [InlineData("Status", null)]
    [InlineData("abort", null)]
    [InlineData("3", null)]
    [InlineData("", null)]
    public void FaultName_ParsesOnlyTheKnownForms(string name, string? expected)
    {
        var parsed = GmServer.Faults.FaultAction.TryParse(name, out var action);

        Assert.Equal(expected is not null, parsed);
        if (expected is not null)
            Assert.Equal(expected, action.Name);
    }

    [Fact]
    public async Task InitConfig_WritesAUsableFileReadableByItsOwnerOnly_AndNeverPrintsTheSecret()
    {
        var directory = Directory.CreateTempSubdirectory("gmserver-config-");
        try
        {
            var path = Path.Combine(directory.FullName, "gm.json");
            var output = new StringWriter();

            var code = await GmServerCli.RunAsync(["init-config", "--config", path, "--game-id", "12"], output, TextWriter.Null);

            Assert.Equal(0, code);
            var config = ConfigLoader.Load(path);
            var game = Assert.Single(config.Games);
            Assert.Equal(12, game.GameId);
            Assert.True(game.SecretKey.Length >= 40);
            Assert.DoesNotContain(game.SecretKey, output.ToString());
            // GetUnixFileMode is not supported on Windows, hence the guard. Testing for equality
            // rather than for single flags is what rules out group and other permissions.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            // A second run on the same path must exit with 1 and leave the first key in place;
            // were it replaced, clients set up with that key would no longer match.
            var again = await GmServerCli.RunAsync(["init-config", "--config", path], TextWriter.Null, TextWriter.Null);
            Assert.Equal(1, again);
            Assert.Equal(game.SecretKey, ConfigLoader.Load(path).Games[0].SecretKey);
        }
        finally
        {
            directory.Delete(recursive: true);
        }
    }
}
