/*
 * Follows awkward text from the request to the place where it ends up. NUL characters are dropped
 * on the way in, and this has to happen alike in each request, because device ids and session keys
 * are matched again later. Other control characters are accepted, but must appear as codes when
 * the stats command prints them; the last two tests check OperatorText.Escape directly for the
 * same form of output.
 */
using GmServer.Operator;
using GmServer.Tests.Testing;

namespace GmServer.Tests.Endpoints;

/// <summary>Text that a database cannot hold or a terminal should not see.</summary>
public sealed class ProtocolTextTests
{
    [Fact]
    public async Task Nul_InAnyField_IsDropped_SoTheHandshakeAndTheRecordsAreTakenWithTheSameIdentities()
    {
        await using var server = await TestServer.StartAsync();
        var c = server.Client;
        var handshake = c.InitializeForm("device\0-a").Set("deviceModel", "Desk\0top").Set("lang", "\0");

        var first = (await c.PostAsync("/initialize", handshake)).AssertSuccess();
        var second = (await c.PostAsync("/initialize", handshake)).AssertSuccess();
        var player = first["playerId"].GetInt64();
        (await c.PostAsync("/updateSessionData", c.UpdateSessionDataForm(player, ("key\u0000one", 30, "{\"n\":\"a\u0000b\"}")))).AssertSuccess();
        // The key is sent with its NUL again. It matches the stored record only if both requests
        // reduce it to "keyone"; otherwise confirmed would not be 1.
        var confirmation = (await c.PostAsync("/updateSessionDataSuccess", c.UpdateSessionDataSuccessForm("key\0one"))).AssertSuccess();

        Assert.Equal(player, second["playerId"].GetInt64());
        var details = await server.PlayerAsync(player);
        Assert.Equal(("device-a", "Desktop", ""), (details.Player.DeviceId, details.Player.DeviceModel, details.Player.Lang));
        Assert.Equal(("keyone", "{\"n\":\"ab\"}"), (details.SessionRecords.Single().Key, details.SessionRecords.Single().ImpressionData));
        Assert.Equal(1, confirmation["confirmed"].GetInt32());
    }

    [Fact]
    public async Task Stats_EscapeControlCharactersThatClientsSent()
    {
        await using var server = await TestServer.StartAsync();
        var c = server.Client;
        // ESC ] 0 sets a terminal's title up to the BEL, ESC [2J clears the screen, U+009B opens
        // such a sequence in one character, U+202E reverses the text direction, and the line break
        // would forge a line of output.
        var hostile = "\u001b]0;owned\u0007\u001b[2J\u009b31m\u202eevil\r\nfake line";
        var player = (await c.PostAsync("/initialize", c.InitializeForm(hostile).Set("deviceModel", hostile))).AssertSuccess()["playerId"].GetInt64();
        (await c.PostAsync("/updatePlayerProgress", c.UpdatePlayerProgressForm(player, (hostile, 1, 5, 1)))).AssertSuccess();
        var overview = new StringWriter();
        var details = new StringWriter();

        await GmServerCli.RunAsync(["stats", "--db", server.DatabasePath], overview, TextWriter.Null);
        await GmServerCli.RunAsync(["stats", "--db", server.DatabasePath, "--player", player.ToString(System.Globalization.CultureInfo.InvariantCulture)], details, TextWriter.Null);

        foreach (var output in new[] { overview.ToString(), details.ToString() })
        {
            Assert.Contains(@"\u{001B}]0;owned\u{0007}\u{001B}[2J\u{009B}31m\u{202E}evil\u{000D}\u{000A}fake line", output);
            // The '\n' is excused because the output's own lines end with it. U+202E is a format
            // character, which char.IsControl does not report, so it is tested by itself.
            Assert.DoesNotContain(output, ch => ch != '\n' && (char.IsControl(ch) || ch == '\u202e'));
        }
    }

    /// <summary>
    /// A backslash is not doubled, so printed text is meant for reading and cannot be turned back
    /// with certainty. A complete surrogate pair is one visible character and stays, while U+200B
    /// is escaped as an invisible format character.
    /// </summary>
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("tab\there", @"tab\u{0009}here")]
    [InlineData("back\\slash", "back\\slash")]
    [InlineData("zero\u200bwidth", @"zero\u{200B}width")]
    [InlineData("emoji \ud83d\ude00 kept", "emoji \ud83d\ude00 kept")]
    public void Escape_WritesControlAndFormatCharactersAsCodes(string text, string printed)
    {
        Assert.Equal(printed, OperatorText.Escape(text));
    }

    [Fact]
    public void Escape_WritesALoneSurrogateAsACode()
    {
        // Built here: a theory's data would lose the lone surrogate on its way to the test.
        Assert.Equal(@"lone \u{D800} surrogate", OperatorText.Escape("lone " + (char)0xD800 + " surrogate"));
    }
}
