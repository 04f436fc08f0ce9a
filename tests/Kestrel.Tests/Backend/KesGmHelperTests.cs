/*
 * Checks how KesGmHelper.GetServerResult judges a reply body: it returns success or failure, hands
 * out the parsed object and logs one line on failure. Dispose resets the static log and helper
 * state so that settings do not leak into the next test.
 */
using Engine.Logging;
using Kestrel.Backend;
using Kestrel.Runtime;

namespace Kestrel.Tests.Backend;

[Collection(StaticStateCollection.Name)]
public sealed class KesGmHelperTests : IDisposable
{
    private readonly LogCapture _log = new();

    public KesGmHelperTests() => KesLog.IsDebugModeOn = true;

    public void Dispose()
    {
        KesLog.ResetForTests();
        KesGmHelper.ResetForTests();
        _log.Dispose();
    }

    /// <summary>
    /// Text and number forms of zero both pass. The code in the message is a whole-number reading:
    /// 0.5 and "abc" are reported as 0 yet still fail, and the raw value after it shows why. A
    /// missing code or unreadable body reports -1.
    /// </summary>
    [Theory]
    [InlineData("{\"ServerReturnCode\":0}", true, null)]
    [InlineData("{\"ServerReturnCode\":\"0\",\"x\":1}", true, null)]
    [InlineData("{\"ServerReturnCode\":\" 0 \"}", true, null)]
    [InlineData("{\"ServerReturnCode\":1}", false, "Server Error! ServerReturnCode: 1 result[\"ServerReturnCode\"] = 1")]
    [InlineData("{\"ServerReturnCode\":-1}", false, "Server Error! ServerReturnCode: -1 result[\"ServerReturnCode\"] = -1")]
    [InlineData("{\"ServerReturnCode\":\"abc\"}", false, "Server Error! ServerReturnCode: 0 result[\"ServerReturnCode\"] = abc")]
    [InlineData("{\"ServerReturnCode\":0.0}", true, null)]
    [InlineData("{\"ServerReturnCode\":0.5}", false, "Server Error! ServerReturnCode: 0 result[\"ServerReturnCode\"] = 0.5")]
    [InlineData("{\"other\":0}", false, "[KesGmHelper] : Server Error! ServerReturnCode: -1")]
    [InlineData("[0]", false, "Server Error! ServerReturnCode: -1")]
    [InlineData("{\"ServerReturnCode\":0", false, "Server Error! ServerReturnCode: -1")]
    [InlineData("", false, "Server Error! ServerReturnCode: -1")]
    public void ReturnCode_IsSuccessOnlyWhenItReadsZero(string body, bool expected, string? errorLine)
    {
        var ok = KesGmHelper.GetServerResult(body, out var result);

        Assert.Equal(expected, ok);
        // The parsed object is handed out even when the return code means failure; it is null only
        // when the body is not a complete JSON object.
        Assert.Equal(body.StartsWith('{') && body.EndsWith('}'), result is not null);
        if (errorLine is null)
            Assert.Empty(_log.Lines);
        else
            Assert.EndsWith(errorLine, Assert.Single(_log.Lines).Message, StringComparison.Ordinal);
    }
}
