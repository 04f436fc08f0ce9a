/*
 * Tests the file log sink against real files in a temporary directory that is removed after each
 * test. The sink receives its clock as a delegate, which makes the timestamps in the expected
 * lines exact. ReadShared reads the text back, in some tests while the sink still holds the file
 * open.
 */
using Engine.Logging;
using Engine.Tests.Preferences;

namespace Engine.Tests.Logging;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Write_AppendsTimestampedLines_ReadableWhileTheSinkIsOpen()
    {
        // The test never creates the "logs" folder, so the sink has to do so.
        string path = Path.Combine(_dir.Path, "logs", "game.log");
        var now = new DateTime(2025, 1, 2, 3, 4, 5, 678, DateTimeKind.Utc);
        using var sink = new FileLogSink(path, () => now);

        sink.Write(LogLevel.Info, "started");
        // The delegate captures the variable, not its value, so the second line is stamped one
        // second later.
        now = now.AddSeconds(1);
        sink.Write(LogLevel.Error, "failed: disk");

        Assert.Equal(
            ["2025-01-02T03:04:05.678Z [Info] started", "2025-01-02T03:04:06.678Z [Error] failed: disk"],
            ReadShared(path));
    }

    [Fact]
    public void NewSink_OnExistingFile_KeepsEarlierLines()
    {
        string path = _dir.File("game.log");
        var time = new DateTime(2025, 1, 2, 0, 0, 0, DateTimeKind.Utc);
        // The block closes the first sink before the second opens the same path, as a restart of
        // the program would.
        using (var first = new FileLogSink(path, () => time))
        {
            first.Write(LogLevel.Info, "first run");
        }

        using var second = new FileLogSink(path, () => time);
        second.Write(LogLevel.Warning, "second run");

        Assert.Equal(["2025-01-02T00:00:00.000Z [Info] first run", "2025-01-02T00:00:00.000Z [Warning] second run"], ReadShared(path));
    }

    [Fact]
    public void Write_AfterDispose_IsDropped()
    {
        string path = _dir.File("game.log");
        var sink = new FileLogSink(path, () => new DateTime(2025, 1, 2, 0, 0, 0, DateTimeKind.Utc));
        sink.Write(LogLevel.Info, "kept");
        sink.Dispose();

        var error = Record.Exception(() => sink.Write(LogLevel.Info, "dropped"));

        Assert.Null(error);
        Assert.Equal(["2025-01-02T00:00:00.000Z [Info] kept"], ReadShared(path));
    }

    private static string[] ReadShared(string path)
    {
        // The sink may still have the file open for writing, so this open has to permit a writer;
        // a stricter share mode can fail on Windows. Splitting on a bare '\n' also means that a
        // '\r' would show up in the compared lines.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
