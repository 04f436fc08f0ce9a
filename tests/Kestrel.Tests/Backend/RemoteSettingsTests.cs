/*
 * Pins down how remote settings stored on the device become typed values. A test usually writes a
 * JSON text to the preferences and starts the controller without a network; the provider then
 * reports the settings and the remote variables pick up their keys. Variables may be made before
 * or after that moment, and both orders are covered. A missing key gives the default, while a
 * value that is present but unsuitable follows rules that differ by type.
 */
using System.Globalization;
using Engine.Preferences;
using Kestrel.Backend;
using Kestrel.Tests.Backend.Testing;

namespace Kestrel.Tests.Backend;

/// <summary>Typed getters and remote variables over settings that the off-line start restores from the device.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class RemoteSettingsTests : IDisposable
{
    /// <summary>
    /// The null entry is there to show that a key with a null value is treated like a missing one.
    /// </summary>
    private const string Stored =
        "{\"five\":5,\"abc\":\"abc\",\"two\":2.0,\"twoAndHalf\":2.5,\"upper\":\"TRUE\",\"padded\":\" false \",\"one\":1,"
        + "\"text\":\"hi\",\"ratio\":0.25,\"map\":{\"a\":1},\"mixed\":[\"1\",2,\"x\",null],\"onlyX\":[\"x\"],\"number\":7,\"nothing\":null}";

    private readonly BackendHarness _harness = new(NetworkReachability.NotReachable);

    public void Dispose() => _harness.Dispose();

    /// <summary>Starts the client off line; the provider reports from <paramref name="stored"/> (or without settings).</summary>
    private void StartOffline(string? stored = Stored)
    {
        // Must come before the controller starts, since the stored text is read during that start.
        if (stored is not null)
            Prefs.SetString(KesGmRemoteSettings.RemoteSettingsKey, stored);
        _harness.StartController(new KesGmSettings { TrackerUrl = "https://gm.invalid", GameId = 3, SecretKey = "k" });
        Assert.True(_harness.Drive(() => KesGmControllerBase.IsInitialized, 5));
    }

    /// <summary>
    /// A value that is present but not an integer gives 0, not the default: abc and 2.5 both end at
    /// 0. The number 2.0 passes because its text is 2.
    /// </summary>
    [Theory]
    [InlineData("five", 3, 5)]
    [InlineData("abc", 3, 0)]
    [InlineData("two", 3, 2)]
    [InlineData("twoAndHalf", 3, 0)]
    [InlineData("missing", 3, 3)]
    [InlineData("nothing", 3, 3)]
    public void RemoteInt_TakesTheValuesTextAsAnInteger(string key, int defaultValue, int expected)
    {
        var variable = new RemoteInt(key, defaultValue);
        var updates = 0;
        variable.ValueUpdated += () => updates++;

        StartOffline();

        Assert.Equal(expected, (int)variable);
        Assert.Equal(defaultValue, variable.Default);
        var present = key is not ("missing" or "nothing");
        // An unreadable value still counts as an update: abc raises the event once and sets
        // IsUpdated, although the result is 0.
        Assert.Equal(present ? 1 : 0, updates);
        Assert.Equal(present, variable.IsUpdated);
        Assert.Equal(!present, _harness.Log.Contains("Key: '" + key + "' does not exist in VelaRemoteSettings."));
    }

    /// <summary>
    /// For the keys that exist the default is the opposite of the expected result, so a variable
    /// that merely kept its default would fail. The number 1 is not read as true.
    /// </summary>
    [Theory]
    [InlineData("upper", false, true)]
    [InlineData("padded", true, false)]
    [InlineData("one", true, false)]
    [InlineData("missing", true, true)]
    public void RemoteBool_ParsesTrueAndFalseInAnyCase(string key, bool defaultValue, bool expected)
    {
        var variable = new RemoteBool(key, defaultValue);
        StartOffline();
        Assert.Equal(expected, (bool)variable);
        Assert.Equal(expected ? "True" : "False", (string)variable);
    }

    [Fact]
    public void VariablesMadeAfterTheSettingsArrived_TakeTheirValueAtOnce()
    {
        StartOffline();

        var ratio = new RemoteFloat("ratio", 1f);
        var text = new RemoteString("text", "default");
        // An empty key is bound to no setting, so the variable keeps its default and is not marked
        // as updated.
        var unset = new RemoteString("", "kept");

        Assert.Equal(0.25f, (float)ratio);
        // The text follows the current culture, so the decimal separator varies by machine and the
        // expected text is built the same way.
        Assert.Equal(0.25f.ToString(CultureInfo.CurrentCulture), ratio.ToString());
        Assert.Equal("hi", (string?)text);
        Assert.True(text.IsUpdated);
        Assert.Equal("kept", (string?)unset);
        Assert.False(unset.IsUpdated);
    }

    [Fact]
    public void Getters_BeforeAnySettings_WriteTheNotReceivedErrorAndGiveTheDefault()
    {
        var provider = KesGm.RemoteSettings;

        Assert.False(provider.HasKey("five"));
        Assert.Equal(4, provider.GetInt("five", 4));
        Assert.Equal(1.5f, provider.GetFloat("ratio", 1.5f));
        Assert.True(provider.GetBool("upper", true));
        Assert.Equal("d", provider.GetString("text", "d"));
        // HasKey and the four getters each write one line, which makes five.
        Assert.Equal(5, _harness.Log.Lines.Count(l => l.Message.EndsWith("VelaRemoteSettings did NOT received!", StringComparison.Ordinal)));
    }

    [Fact]
    public void ObjectsAndArrays_ConvertWhatTheyCan_AndOtherwiseCopyTheDefault()
    {
        StartOffline();
        var provider = KesGm.RemoteSettings;
        var fallback = new List<int> { 9 };

        // Elements are converted one by one: the text 1 and the number 2 are kept, x and null are
        // left out.
        Assert.Equal([1, 2], provider.GetArray("mixed", fallback));
        var onlyX = provider.GetArray("onlyX", fallback);
        Assert.Equal([9], onlyX);
        // When no element converts, the caller gets a copy, so changing the result cannot alter
        // the default that was passed in.
        Assert.NotSame(fallback, onlyX);
        Assert.Equal([9], provider.GetArray("number", fallback));
        Assert.True(_harness.Log.Contains("Incoming object is NOT list!!!!"));
        Assert.Empty(provider.GetArray<int>("missing", null));

        var map = provider.GetObject("map", null);
        map["b"] = 2L;
        // A stored object, unlike a default, is handed out as the same instance each time, so a
        // caller's change is seen by later readers.
        Assert.Same(map, provider.GetObject("map", null));
        Assert.Equal(2L, provider.GetObject("map", null)["b"]);
        var defaults = new Dictionary<string, object?> { ["d"] = 1 };
        var copy = provider.GetObject("text", defaults);
        Assert.NotSame(defaults, copy);
        Assert.Equal(defaults, copy);
    }

    [Fact]
    public void DisposedVariable_NoLongerFollowsNewSettings()
    {
        var followed = new RemoteInt("five", 0);
        var dropped = new RemoteInt("five", 0);
        dropped.Dispose();

        StartOffline();

        // The second variable on the same key shows that the settings did arrive, so the 0 below
        // is due to the disposal.
        Assert.Equal(5, (int)followed);
        Assert.Equal(0, (int)dropped);
    }
}
