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
        Log.OpenFile("/dev/full");

        Log.Info("buffered");
        Log.Error("flushed at once");
        Log.Error("after the file is given up");
        Log.Flush();
        Log.CloseFile();

        Assert.Equal(new[] { "buffered", "flushed at once", "after the file is given up" }, heard);
    }

    private static string[] ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
