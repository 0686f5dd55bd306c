using Tiptoe.Engine.Services;

namespace Tiptoe.Bench;

/// <summary>
/// A whole game frame of a real scene, started as the game starts: the content, the services and
/// start-up through <see cref="GameSession"/>, in a temporary data folder, then frames at 1/60 s.
/// Takes the scene's content path as its argument (default scenes/flat). Goal: under 2 ms per frame.
/// </summary>
internal static class SceneBench
{
    private const string DefaultScene = "scenes/flat";
    private const int WarmUpFrames = 600;
    private const int MeasuredFrames = 3000;
    private const double GoalNanosecondsPerFrame = 2_000_000;

    public static int Run(string[] args)
    {
        var sceneFile = args.Length > 0 ? args[0] : DefaultScene;
        var data = Path.Combine(Path.GetTempPath(), "tiptoe-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var session = GameSession.Start(new GameSessionOptions { DataDir = data, SceneFile = sceneFile, NoAnalytics = true, Quiet = true });
            var errors = 0;
            using var counter = Log.AddSink(e => errors += e.Level == LogLevel.Error ? 1 : 0);
            var (elapsed, bytes) = FrameMeasure.Run(session.Loop, WarmUpFrames, MeasuredFrames, 1f / 60f);
            var nsPerFrame = elapsed.TotalNanoseconds / MeasuredFrames;
            var met = errors == 0 && nsPerFrame < GoalNanosecondsPerFrame;
            Console.WriteLine($"scene: {session.ActiveScene!.Name}, {session.Loop.UpdateCount} scheduled updates, {MeasuredFrames} frames after {WarmUpFrames} warm-up, {errors} errors logged");
            Console.WriteLine($"scene: {nsPerFrame / 1000:0.0} us per frame, {(double)bytes / MeasuredFrames:0.##} bytes allocated per frame");
            Console.WriteLine($"scene: goal under {GoalNanosecondsPerFrame / 1e6:0.0} ms per frame with no error: {(met ? "met" : "missed")}");
            session.Quit();
            return met ? 0 : 1;
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
