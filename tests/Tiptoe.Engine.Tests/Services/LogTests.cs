/*
 * Exercises the static Log: writing to its file, passing lines to sinks, surviving files that
 * fail, and rotating a file that grows too big. OpenFile must come before lines can reach the
 * disk, and its result tells whether the file could be opened. Several tests read the file while
 * the log still holds it, to show that no flush or close is needed. TestWorld gathers the lines
 * and warnings that are logged.
 */
using Tiptoe.Engine.Services;
using Tiptoe.Engine.Tests.Content;

namespace Tiptoe.Engine.Tests.Services;

public sealed class LogTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly ContentFixture _folder = new();

    public void Dispose()
    {
        _world.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void LinesGoToTheFileWithTheirLevel_AndErrorsAreOnDiskAtOnce()
    {
        var path = Path.Combine(_folder.Root, "logs", "tiptoe.log");
        Log.OpenFile(path);

        Log.Info("started");
        Log.Error("broke");

        var lines = ReadShared(path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("[info] started", lines[0]);
        Assert.EndsWith("[error] broke", lines[1]);
    }

    /// <summary>
    /// Each level gets a run with a single line, so no later line can push an earlier one out of a
    /// buffer.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Info, "[info] ")]
    [InlineData(LogLevel.Warning, "[warn] ")]
    [InlineData(LogLevel.Error, "[error] ")]
    public void EveryLineIsOnDiskAsItIsLogged_SoAKilledRunLeavesIt(LogLevel level, string prefix)
    {
        var path = Path.Combine(_folder.Root, "tiptoe.log");
        Log.OpenFile(path);

        Log.Write(level, "the only line");

        Assert.EndsWith(prefix + "the only line", Assert.Single(ReadShared(path)));
    }

    [Fact]
    public void AFullDisk_NeverMakesLoggingThrow_AndTheSinksStillGetEveryLine()
    {
        var heard = new List<string>();
        using var sink = Log.AddSink(e => heard.Add(e.Message));
        // This device opens normally but fails each write as if the disk had no space left, so the
        // failure comes after OpenFile has succeeded.
        Log.OpenFile("/dev/full");

        Log.Info("buffered");
        Log.Error("flushed at once");
        Log.Error("after the file is given up");
        Log.Flush();
        Log.CloseFile();

        Assert.Equal(new[] { "buffered", "flushed at once", "after the file is given up" }, heard);
    }

    /// <summary>
    /// The log still has the file open for writing, so the reader must allow shared writing or the
    /// open can fail.
    /// </summary>
    private static string[] ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("below a file")]
    public void ALogFileThatCannotBeOpened_LeavesTheGameRunning_AndSaysWhyOnce(string kind)
    {
        var path = Path.Combine(_folder.Root, "tiptoe.log");
        if (kind == "folder")
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            File.WriteAllText(Path.Combine(_folder.Root, "data"), "a file where the folder should be");
            // The parent of this path is a plain file, so the log's folder cannot be created
            // either.
            path = Path.Combine(_folder.Root, "data", "tiptoe.log");
        }

        Assert.False(Log.OpenFile(path));
        Log.Info("still running");

        // Exactly one warning may name the path; the line logged afterwards must not repeat it.
        Assert.Single(_world.Warnings, w => w.Contains(path) && w.Contains("without it"));
        Assert.Contains(_world.LogLines, l => l.Message.Contains("still running"));
    }

    [Fact]
    public void ALogFileOverItsLimit_IsRotatedAtOpen_AndTheOldLinesAreKeptOnce()
    {
        var path = Path.Combine(_folder.Root, "tiptoe.log");
        // A rotated file already exists, so the rotation has to replace it.
        File.WriteAllText(Path.Combine(_folder.Root, "tiptoe.log" + Log.OldFileSuffix), "older still");
        File.WriteAllText(path, new string('x', (int)Log.MaxFileBytes + 10));

        Assert.True(Log.OpenFile(path));
        Log.Info("fresh");
        Log.CloseFile();

        Assert.EndsWith("[info] fresh", File.ReadAllText(path).TrimEnd());
        // The length is that of the file just rotated, so "older still" is gone: one old file is
        // kept, not a series.
        Assert.Equal(Log.MaxFileBytes + 10, new FileInfo(path + Log.OldFileSuffix).Length);
    }

    [Fact]
    public void ARunThatLogsPastTheLimit_RotatesAsItGoes_SoTheFilesStayBounded()
    {
        var path = Path.Combine(_folder.Root, "tiptoe.log");
        Log.OpenFile(path);
        var line = new string('e', 1000);
        // Each line carries 1000 characters plus its prefix, so the loop writes over three times
        // the limit and one rotation is not enough.
        for (var i = 0; i < (3 * Log.MaxFileBytes / 1000) + 10; i++)
        {
            Log.Error(line);
        }

        Log.Info("last");
        Log.CloseFile();

        // The extra 2000 bytes leave room for the line that crosses the limit before the file is
        // rotated.
        Assert.True(new FileInfo(path).Length <= Log.MaxFileBytes + 2000, $"{new FileInfo(path).Length} bytes");
        Assert.True(new FileInfo(path + Log.OldFileSuffix).Length <= Log.MaxFileBytes + 2000);
        Assert.EndsWith("[info] last", File.ReadAllText(path).TrimEnd());
    }
}
