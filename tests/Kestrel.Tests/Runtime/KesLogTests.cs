/*
 * Tests KesLog, which filters messages by a global switch and a threshold per logger and puts
 * component name and prefix in front of the text. Each test sets the static IsDebugModeOn, writes
 * through a new logger and compares the lines that LogCapture collected. The switch outlives a
 * test, so Dispose resets it along with the capture.
 */
using Engine.Logging;
using Kestrel.Runtime;

namespace Kestrel.Tests.Runtime;

[Collection(StaticStateCollection.Name)]
public sealed class KesLogTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        KesLog.ResetForTests();
        _log.Dispose();
    }

    // Written levels per threshold, in the order Debug, Info, Warning, Error ('-' = not written).
    [Theory]
    [InlineData(DebugLevels.None, "DIWE")]
    [InlineData(DebugLevels.Debug, "DIWE")]
    [InlineData(DebugLevels.Info, "-IWE")]
    [InlineData(DebugLevels.Warning, "--WE")]
    [InlineData(DebugLevels.Exception, "---E")]
    [InlineData(DebugLevels.Error, "---E")]
    [InlineData(DebugLevels.Special, "----")]
    public void Threshold_DecidesWhichLevelsAreWritten(DebugLevels threshold, string expected)
    {
        KesLog.IsDebugModeOn = true;
        // The threshold is the lowest level still written: None lets all four through, Special
        // none of them, and Exception cuts off at the same place as Error.
        var logger = new KesLog("C", threshold);

        logger.Debug("d");
        logger.Info("i");
        logger.Warning("w");
        logger.Error("e");

        // Whole messages are compared, so a debug line, which starts with [DEBUG], cannot be taken
        // for one of the others.
        var written = string.Concat(
            Written("[DEBUG] [C] : d") ? "D" : "-",
            Written("[C] : i") ? "I" : "-",
            Written("[C] : w") ? "W" : "-",
            Written("[C] : e") ? "E" : "-");
        Assert.Equal(expected, written);
        // The count catches lines that match none of the four expected messages, such as one
        // written twice.
        Assert.Equal(expected.Count(c => c != '-'), _log.Lines.Count);
        // Writes must give the same answer as the actual output, so that callers can ask before
        // building a message.
        var said = string.Concat(
            logger.Writes(DebugLevels.Debug) ? "D" : "-",
            logger.Writes(DebugLevels.Info) ? "I" : "-",
            logger.Writes(DebugLevels.Warning) ? "W" : "-",
            logger.Writes(DebugLevels.Error) ? "E" : "-");
        Assert.Equal(expected, said);
    }

    [Theory]
    [InlineData(DebugLevels.None)]
    [InlineData(DebugLevels.Warning)]
    [InlineData(DebugLevels.Error)]
    public void SwitchOff_NoLoggerWritesAnything(DebugLevels threshold)
    {
        // The switch outranks the threshold: even None, which otherwise writes everything, gives
        // no line.
        KesLog.IsDebugModeOn = false;
        var logger = new KesLog("C", threshold);

        logger.Debug("d", "p");
        logger.Info("i");
        logger.Warning("w");
        logger.Error("e", "p");

        Assert.Empty(_log.Lines);
        Assert.DoesNotContain(Enum.GetValues<DebugLevels>(), level => logger.Writes(level));
    }

    /// <summary>
    /// Columns are component, prefix, level called, platform level and full line. Debug text goes
    /// out as a platform warning marked [DEBUG]. An empty component or prefix leaves out its
    /// brackets, so "" with "Drag" gives "[Drag]: text", and both empty leave ": text".
    /// </summary>
    public static TheoryData<string, string, DebugLevels, LogLevel, string> Shapes => new()
    {
        { "InputController", "", DebugLevels.Info, LogLevel.Info, "[InputController] : text" },
        { "InputController", "Drag", DebugLevels.Info, LogLevel.Info, "[InputController] [Drag]: text" },
        { "InputController", "", DebugLevels.Warning, LogLevel.Warning, "[InputController] : text" },
        { "InputController", "Drag", DebugLevels.Error, LogLevel.Error, "[InputController] [Drag]: text" },
        { "InputController", "", DebugLevels.Debug, LogLevel.Warning, "[DEBUG] [InputController] : text" },
        { "InputController", "Drag", DebugLevels.Debug, LogLevel.Warning, "[DEBUG] [InputController] [Drag]: text" },
        { "", "", DebugLevels.Info, LogLevel.Info, ": text" },
        { "", "Drag", DebugLevels.Error, LogLevel.Error, "[Drag]: text" },
        { "", "", DebugLevels.Debug, LogLevel.Warning, "[DEBUG] : text" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Line_HasComponentPrefixAndTextShape(string component, string prefix, DebugLevels level, LogLevel platformLevel, string expected)
    {
        KesLog.IsDebugModeOn = true;
        // With None as threshold each level gets through, so only the shape of the line is under
        // test.
        var logger = new KesLog(component, DebugLevels.None);

        switch (level)
        {
            case DebugLevels.Debug: logger.Debug("text", prefix); break;
            case DebugLevels.Info: logger.Info("text", prefix); break;
            case DebugLevels.Warning: logger.Warning("text", prefix); break;
            default: logger.Error("text", prefix); break;
        }

        // Comparing the whole list also proves that one call writes exactly one line.
        Assert.Equal([new LogLine(platformLevel, expected)], _log.Lines);
    }

    [Fact]
    public void ComponentName_ReadsBracketedNameOrEmpty_AndWriteReplacesIt()
    {
        var logger = new KesLog("", DebugLevels.None);
        Assert.Equal("", logger.ComponentName);

        logger.ComponentName = "Panel";
        // The getter returns the name in brackets with a trailing space, ready to stand before the
        // rest of the line: "[Panel] " and ": open" give "[Panel] : open". An empty name stays
        // empty, without brackets.
        Assert.Equal("[Panel] ", logger.ComponentName);

        KesLog.IsDebugModeOn = true;
        logger.Info("open");
        Assert.Equal("[Panel] : open", Assert.Single(_log.Lines).Message);
    }

    private bool Written(string message) => _log.Lines.Any(l => l.Message == message);
}
