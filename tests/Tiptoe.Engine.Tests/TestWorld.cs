using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;

namespace Tiptoe.Engine.Tests;

/// <summary>A fresh game loop with an empty active scene and a log sink, for one test.</summary>
public sealed class TestWorld : IDisposable
{
    private readonly IDisposable _sink;

    public TestWorld()
    {
        Log.WriteToConsole = false;
        Loop = new GameLoop();
        Scene = new Scene("Test");
        Loop.Scenes.Activate(Scene);
        _sink = Log.AddSink(e => LogLines.Add(e));
    }

    public GameLoop Loop { get; }

    public Scene Scene { get; }

    public List<LogEntry> LogLines { get; } = new();

    public IEnumerable<string> Errors => LogLines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    /// <summary>Runs frames of 1/60 s (or <paramref name="dt"/>).</summary>
    public void Frames(int count, float dt = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            Loop.Tick(dt);
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void Advance(float seconds, float dt = 1f / 60f) => Frames((int)MathF.Ceiling(seconds / dt - 1e-4f), dt);

    public void Dispose()
    {
        _sink.Dispose();
        Loop.Dispose();
    }
}
