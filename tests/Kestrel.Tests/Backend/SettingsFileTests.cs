/*
 * Checks how KesGmSettingsFile.Load turns a JSON file and command-line arguments into settings,
 * and which inputs it refuses with KesGmSettingsException. xUnit builds a new instance for each
 * test case, so the constructor makes a private folder holding a key file and Dispose removes it
 * again. Write puts backend.json beside that key, which is why the bare name gm-secret.key in the
 * JSON can be found.
 */
using Kestrel.Backend;

namespace Kestrel.Tests.Backend;

public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// Also searched for in ToString output and error messages, so it has to be text that could not
    /// turn up there by chance.
    /// </summary>
    private const string Secret = "9f2c-very-secret-key";
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "kestrel-settings-tests", Guid.NewGuid().ToString("N"));

    public SettingsFileTests()
    {
        Directory.CreateDirectory(_directory);
        // The line break at the end is deliberate: the tests expect the key without it, so the
        // loader has to strip it.
        File.WriteAllText(Path.Combine(_directory, "gm-secret.key"), Secret + "\n");
    }

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    private string Write(string json)
    {
        var path = Path.Combine(_directory, "backend.json");
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// The JSON is loose on purpose: a comment, a trailing comma and a capitalised TrackerUrl must
    /// all load. The slash that ends the URL is dropped, and settings left out keep their defaults.
    /// </summary>
    [Fact]
    public void File_GivesEverySetting_WithTheKeyReadFromItsOwnFile()
    {
        var path = Write("""
            {
              // comments are fine
              "TrackerUrl": "https://gm.example.com/api/",
              "gameId": 7,
              "secretKeyFile": "gm-secret.key",
              "gameSettings": { "appStoreId": "123", "persistentProgressEnabled": true, "legacyMarketingEnabled": true },
              "googlePlayDetailsUrlPrefix": "https://play.example/details?id=",
            }
            """);

        var settings = KesGmSettingsFile.Load(path, []);

        Assert.Equal("https://gm.example.com/api", settings.TrackerUrl);
        Assert.Equal(7, settings.GameId);
        Assert.Equal(Secret, settings.SecretKey);
        Assert.Equal("123", settings.GameSettings.AppStoreId);
        Assert.True(settings.GameSettings.PersistentProgressEnabled);
        Assert.True(settings.GameSettings.LegacyMarketingEnabled);
        Assert.False(settings.GameSettings.SubscriptionEnabled);
        Assert.Equal("https://play.example/details?id=", settings.GooglePlayDetailsUrlPrefix);
        Assert.Equal(KesGmSettings.DefaultAppStoreAppUrlPrefix, settings.AppStoreAppUrlPrefix);
        Assert.DoesNotContain(Secret, settings.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void CommandLine_OverridesTheFile_AndLeavesOtherArgumentsAlone()
    {
        var path = Write("""{ "trackerUrl": "https://gm.example.com", "gameId": 7, "secretKey": "inline" }""");
        var other = Path.Combine(_directory, "other.key");
        File.WriteAllText(other, "from-option");

        // Covers both spellings, --name=value and --name value, among arguments the loader does
        // not know. The key file option replaces the inline key instead of counting as a second
        // key, and plain http passes here because the host is loopback.
        var settings = KesGmSettingsFile.Load(path, ["--screenshot", "out.png", "--tracker-url=http://127.0.0.1:5080", "--game-id", "12", "--secret-key-file", other]);

        Assert.Equal("http://127.0.0.1:5080", settings.TrackerUrl);
        Assert.Equal(12, settings.GameId);
        Assert.Equal("from-option", settings.SecretKey);
    }

    [Fact]
    public void MissingFile_GivesNoTracker()
    {
        // An absent file is no error, and null is accepted in place of an argument list.
        var settings = KesGmSettingsFile.Load(Path.Combine(_directory, "absent.json"), null);
        Assert.False(settings.HasTracker);
        Assert.Null(settings.TrackerUrl);
        Assert.Equal(0, settings.GameId);
    }

    /// <summary>
    /// The reason is a fragment of the expected message. In the last row the unknown name "secret"
    /// causes the refusal, since the first test shows that letter case in names is ignored.
    /// </summary>
    [Theory]
    [InlineData("""{ "trackerUrl": "http://gm.example.com", "gameId": 7, "secretKeyFile": "gm-secret.key" }""", "plain http")]
    [InlineData("""{ "trackerUrl": "ftp://gm.example.com", "gameId": 7, "secretKeyFile": "gm-secret.key" }""", "must use https")]
    [InlineData("""{ "trackerUrl": "gm.example.com", "gameId": 7, "secretKeyFile": "gm-secret.key" }""", "not an absolute URL")]
    [InlineData("""{ "trackerUrl": "https://gm.example.com", "secretKeyFile": "gm-secret.key" }""", "game id is 0")]
    [InlineData("""{ "trackerUrl": "https://gm.example.com", "gameId": 7 }""", "no secret key")]
    [InlineData("""{ "trackerUrl": "https://gm.example.com", "gameId": 7, "secretKeyFile": "absent.key" }""", "cannot be read")]
    [InlineData("""{ "trackerUrl": "https://gm.example.com", "gameId": 7, "secretKey": "a", "secretKeyFile": "gm-secret.key" }""", "both")]
    [InlineData("""{ "trackerUrl": "https://gm.example.com", "gameId": "seven" }""", "not valid")]
    [InlineData("""{ "trackerUrl": "https://gm.example.com", "gameid": 7, "secretKeyFile": "gm-secret.key", "secret": "x" }""", "not valid")]
    public void UnusableFile_IsRefusedWithAClearMessage_ThatNeverShowsTheKey(string json, string reason)
    {
        var error = Assert.Throws<KesGmSettingsException>(() => KesGmSettingsFile.Load(Write(json), []));

        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(Secret, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--game-id", "x", "whole number")]
    [InlineData("--game-id", null, "needs a value")]
    public void UnusableOption_IsRefused(string option, string? value, string reason)
    {
        // A null value leaves the option as the last argument, with nothing after it to read.
        string[] args = value is null ? [option] : [option, value];
        var error = Assert.Throws<KesGmSettingsException>(() => KesGmSettingsFile.Load(null, args));
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }
}
