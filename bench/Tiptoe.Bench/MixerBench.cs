/*
 * Renders sixteen looping sources straight through the mixer of a headless GameLoop and prices
 * each buffer in time and allocated bytes. Run builds two tones with Tone, starts the sources on
 * the activated scene, then calls Render on one reused buffer, first unmeasured and then measured.
 * The loop is never ticked, so the figures hold only Render's own work on this thread. Run returns
 * 0 when the goal is met and 1 otherwise.
 */
using System.Diagnostics;
using Tiptoe.Engine.Audio;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Bench;

/// <summary>
/// The software mixer's cost: 16 voices (stereo and mono clips at several pitches, one group with an
/// exposed volume) mixed into 10 ms stereo buffers. Goal: no allocation, and far below 10 ms per buffer.
/// </summary>
internal static class MixerBench
{
    private const int Voices = 16;
    private const int WarmUpBuffers = 200;
    private const int MeasuredBuffers = 20_000;
    /// <summary>
    /// 500,000 ns is 0.5 ms, a twentieth of the 10 ms that one buffer lasts, so a result just under
    /// the goal prints as about 5 % of real time.
    /// </summary>
    private const double GoalNanosecondsPerBuffer = 500_000;

    public static int Run(string[] args)
    {
        Tiptoe.Engine.Services.Log.WriteToConsole = false;
        using var loop = new GameLoop();
        var scene = new Scene("Bench");
        loop.Scenes.Activate(scene);
        var mixer = loop.GetSystem<AudioSystem>().Mixer;
        mixer.OutputAttached = true;
        var group = new AudioMixerGroup { mixer = new AudioMixer { parameters = { new AudioMixerParameter { name = "VolumeSounds", value = -6f } } }, exposedVolume = "VolumeSounds" };
        var stereo = Tone("stereo", 2, 3f);
        var mono = Tone("mono", 1, 1.3f);
        for (var i = 0; i < Voices; i++)
        {
            var source = SceneObject.Create($"Source{i}").AddComponent<AudioSource>();
            source.playOnAwake = false;
            // The measured and warm-up buffers add up to 202 seconds of sound, far longer than
            // either clip, so a source that did not loop would fall silent midway and make later
            // buffers cheaper.
            source.loop = true;
            source.clip = i % 2 == 0 ? stereo : mono;
            // The pitches run from 0.75 to 1.5 in steps of 0.05, so no two voices step through
            // their clip at the same rate.
            source.pitch = 0.75f + (i * 0.05f);
            source.volume = 0.5f;
            source.outputAudioMixerGroup = group;
            source.Play();
        }

        var frames = mixer.SampleRate / 100;
        var buffer = new float[frames * 2];
        for (var i = 0; i < WarmUpBuffers; i++)
        {
            mixer.Render(buffer);
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < MeasuredBuffers; i++)
        {
            mixer.Render(buffer);
        }

        var elapsed = Stopwatch.GetElapsedTime(start);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var ns = elapsed.TotalNanoseconds / MeasuredBuffers;
        // The voice count is part of the verdict: a fast run in which some voices had stopped
        // would otherwise pass.
        var met = bytes == 0 && ns < GoalNanosecondsPerBuffer && mixer.ActiveVoices == Voices;
        Console.WriteLine($"mixer: {mixer.ActiveVoices} voices into {frames}-frame stereo buffers (10 ms at {mixer.SampleRate} Hz), {MeasuredBuffers} buffers after {WarmUpBuffers} warm-up");
        Console.WriteLine($"mixer: {ns / 1000:0.0} µs per 10 ms buffer ({ns / 10_000_000 * 100:0.00} % of real time), {(double)bytes / MeasuredBuffers:0.##} bytes allocated per buffer");
        Console.WriteLine($"mixer: goal 0 bytes and under {GoalNanosecondsPerBuffer / 1000:0} µs per buffer: {(met ? "met" : "missed")}");
        return met ? 0 : 1;
    }

    private static AudioClip Tone(string name, int channels, float seconds)
    {
        var frames = (int)(seconds * SoundMixer.DefaultSampleRate);
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            // The index counts samples, not frames, so with two channels the sine moves on 0.1
            // radians per frame instead of 0.05.
            samples[i] = 0.3f * MathF.Sin(i * 0.05f);
        }

        return new AudioClip(name, samples, SoundMixer.DefaultSampleRate, channels);
    }
}
