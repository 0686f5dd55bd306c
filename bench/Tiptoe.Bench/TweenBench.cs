/*
 * Measures what running tweens add to a frame of a headless game loop. It gives objects in an
 * active scene one tween each, times a run of frames, kills the tweens and times as many frames
 * again. The difference between the two runs is the cost of the tweens, and the exit code tells
 * whether the goal was met.
 */
using System.Numerics;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Tweening;

namespace Tiptoe.Bench;

/// <summary>
/// The tweening cost per frame with 200 running tweens of the kinds the game uses (positions, heights,
/// rotations, scale shakes, integer counts and looping sequences), headless at 1/60 s per frame.
/// Goal: no allocation, and under 0.1 ms per frame.
/// </summary>
internal static class TweenBench
{
    private const int Tweens = 200;
    private const int WarmUpFrames = 120;
    private const int MeasuredFrames = 5000;
    private const double GoalNanosecondsPerFrame = 100_000;

    public static int Run(string[] args)
    {
        Tiptoe.Engine.Services.Log.WriteToConsole = false;
        using var loop = new GameLoop();
        var scene = new Scene("Bench");
        loop.Scenes.Activate(scene);
        var total = 0;
        var counted = 0;
        for (var i = 0; total < Tweens; i++)
        {
            var t = SceneObject.Create($"T{i}").Transform;
            // With 200 tweens the first two kinds get 34 each and the other four 33. A sequence
            // counts as one, although two height tweens run inside it.
            switch (i % 6)
            {
                case 0:
                    // The 1000 s durations outlast the run: 120 + 5000 frames at 1/60 s are about
                    // 85 s. Only the sequence has short steps, and it loops without end.
                    t.TweenPosition(new Vector3(i, 1f, 2f), 1000f).SetLoops(-1, LoopType.Yoyo).SetLink(t.SceneObject);
                    break;
                case 1:
                    t.TweenHeight(3f, 1000f).SetEase(Ease.InOutSine);
                    break;
                case 2:
                    t.TweenRotation(new Vector3(0f, i, 0f), 1000f);
                    break;
                case 3:
                    t.ShakeScale(1000f, 1f, 10, 0f);
                    break;
                case 4:
                    Engine.Tweening.Tweens.Count(0, 1_000_000, 1000f, v => counted = v).SetLink(t.SceneObject);
                    break;
                default:
                    Engine.Tweening.Tweens.Sequence()
                        .Append(t.TweenHeight(1.5f, 1f).SetEase(Ease.Linear))
                        .Append(t.TweenHeight(1f, 1f).SetEase(Ease.Linear))
                        .SetLoops(-1)
                        .SetLink(t.SceneObject);
                    break;
            }

            total++;
        }

        const float frame = 1f / 60f;
        var running = 0;
        // The active count has to be read within this run, because KillAll below ends the tweens.
        var (elapsed, bytes) = FrameMeasure.Run(loop, WarmUpFrames, MeasuredFrames, frame, () => running = Engine.Tweening.Tweens.ActiveCount);

        // The same frames with no tweens, to take the loop's own cost out of the figure.
        Engine.Tweening.Tweens.KillAll();
        var (baseline, _) = FrameMeasure.Run(loop, 1, MeasuredFrames, frame);
        // For example, 400 ms with tweens and 150 ms without leave 250 ms over 5000 frames, or
        // 50,000 ns per frame.
        var ns = (elapsed - baseline).TotalNanoseconds / MeasuredFrames;
        // The count is part of the goal, since tweens that ended early would make the frame look
        // cheaper than it is.
        var met = bytes == 0 && ns < GoalNanosecondsPerFrame && running == Tweens;
        Console.WriteLine($"tweens: {running} running tweens, {MeasuredFrames} frames after {WarmUpFrames} warm-up (last count {counted})");
        Console.WriteLine($"tweens: {ns / 1000:0.0} µs per frame for the tweens ({ns / running:0} ns per tween; {elapsed.TotalNanoseconds / MeasuredFrames / 1000:0.0} µs per whole frame), {(double)bytes / MeasuredFrames:0.##} bytes allocated per frame");
        Console.WriteLine($"tweens: goal 0 bytes and under {GoalNanosecondsPerFrame / 1000:0} µs per frame: {(met ? "met" : "missed")}");
        return met ? 0 : 1;
    }
}
