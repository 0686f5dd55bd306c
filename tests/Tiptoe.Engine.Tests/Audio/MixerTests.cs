/*
 * Drives SoundMixer through AudioSource components and checks the sound by the numbers it renders.
 * Most tests attach the output, play clips of a constant level and call Render, so the samples are
 * the plain sum of level times gain and show which voices are heard. Render also moves the voices
 * on, which makes the number of frames asked for part of each test. The tests of running without a
 * device leave the output unattached and move time with world.Advance instead. Buffers are
 * interleaved stereo, so a buffer of n floats holds n / 2 frames.
 */
using Tiptoe.Engine.Audio;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Tests.Animation;

namespace Tiptoe.Engine.Tests.Audio;

public class MixerTests
{
    private const int Rate = SoundMixer.DefaultSampleRate;

    /// <summary>A clip holding <paramref name="level"/> throughout, so the output shows each voice's gain directly.</summary>
    private static AudioClip Constant(float level, float seconds = 1f, string name = "c") =>
        new(name, Enumerable.Repeat(level, (int)(seconds * Rate)).ToArray(), Rate, 1);

    /// <summary>
    /// Turns playOnAwake off so that a voice starts only where a test asks for one. A lower
    /// priority number means a more important source, as the voice limit and pool tests show.
    /// </summary>
    private static AudioSource Source(string name = "S", int priority = 128)
    {
        var s = SceneObject.Create(name).AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.priority = priority;
        return s;
    }

    /// <summary>
    /// Must be called before rendering by hand. A test that wants world.Advance to carry the voices
    /// along leaves it out.
    /// </summary>
    private static SoundMixer Mixer(TestWorld world)
    {
        var m = world.Loop.GetSystem<AudioSystem>().Mixer;
        m.OutputAttached = true;
        return m;
    }

    /// <summary>Renders <paramref name="frames"/> frames and answers the left channel's last sample.</summary>
    private static float Last(SoundMixer m, int frames = 256)
    {
        var buffer = new float[frames * 2];
        m.Render(buffer);
        // Left and right alternate, so the last left sample is the second from the end. Taking the
        // end of the block leaves a gain change the whole block to settle.
        return buffer[^2];
    }

    [Fact]
    public void TwoSoundsPlayedOnceOnOneSource_Overlap_AndALaterVolumeReachesBoth()
    {
        using var world = new TestWorld();
        var m = Mixer(world);
        var s = Source();
        s.PlayOneShot(Constant(0.25f));
        Assert.Equal(0.25f, Last(m), 4);

        s.volume = 0.5f;
        s.PlayOneShot(Constant(0.25f));
        // The volume was changed while the first voice was sounding, so one block is rendered
        // unread before the check. Both voices then give 0.25 · 0.5, together 0.25.
        Last(m);
        Assert.Equal(0.25f, Last(m), 4);
        Assert.Equal(2, m.ActiveVoices);
    }

    [Fact]
    public void VoicesOfAClip_CountItsPlayingVoices_UntilTheyStop()
    {
        using var world = new TestWorld();
        var m = Mixer(world);
        var a = Constant(0.1f, name: "a");
        var b = Constant(0.1f, name: "b");
        var s = Source();
        s.PlayOneShot(a);
        s.PlayOneShot(a);
        Source("T").PlayOneShot(b);
        Assert.Equal((2, 1), (m.VoicesOf(a), m.VoicesOf(b)));

        // Stop ends both play-once voices of this source and leaves the voice of the other source
        // alone.
        s.Stop();
        Assert.Equal((0, 1), (m.VoicesOf(a), m.VoicesOf(b)));
    }

    [Fact]
    public void Play_ReplacesTheSourcesOwnClip_ButLeavesItsPlayOnceVoices()
    {
        using var world = new TestWorld();
        var m = Mixer(world);
        var s = Source();
        s.clip = Constant(0.1f);
        s.Play();
        s.PlayOneShot(Constant(0.2f));
        // The second Play takes the place of the first, so two voices remain and the sum is 0.1 +
        // 0.2; a third voice would make it 0.4.
        s.Play();
        Assert.Equal(0.3f, Last(m), 4);
        Assert.Equal(2, m.ActiveVoices);

        // Pause holds the play-once voice as well as the source's own clip, since the output falls
        // to 0 and not to 0.2.
        s.Pause();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, Last(m));
        s.UnPause();
        Assert.Equal(0.3f, Last(m), 4);

        s.Stop();
        Assert.Equal(0, m.ActiveVoices);
        Assert.Equal(0f, Last(m));
    }

    /// <summary>
    /// The gain is 10^(dB / 20): -6.0206 dB is a factor of 0.5, which turns the clip's 0.5 into
    /// 0.25. At -80 dB and below the group counts as silent.
    /// </summary>
    [Theory]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(-6.0206f, 0.25f)]
    public void AGroupsExposedDecibels_AttenuateItsSources(float decibels, float expected)
    {
        using var world = new TestWorld();
        var m = Mixer(world);
        var mixer = new AudioMixer { parameters = { new AudioMixerParameter { name = "VolumeSounds" }, new AudioMixerParameter { name = "VolumeMusic" } } };
        var master = new AudioMixerGroup { mixer = mixer };
        var sounds = new AudioMixerGroup { mixer = mixer, parent = master, exposedVolume = "VolumeSounds" };
        var music = new AudioMixerGroup { mixer = mixer, parent = master, exposedVolume = "VolumeMusic" };
        Assert.True(mixer.SetFloat("VolumeSounds", decibels));
        // A name that is not among the mixer's parameters is refused with false rather than added.
        Assert.False(mixer.SetFloat("Nothing", 0f));
        var sound = Source("Sound");
        sound.outputAudioMixerGroup = sounds;
        sound.PlayOneShot(Constant(0.5f));
        var tune = Source("Music");
        tune.outputAudioMixerGroup = music;
        tune.volume = 0.5f;
        tune.PlayOneShot(Constant(0.5f));
        // The music adds a steady 0.5 · 0.5 = 0.25 in each case, which shows that the level of one
        // group does not leak into its sibling under the same master.
        Assert.Equal(expected + 0.25f, Last(m), 3);
    }

    [Fact]
    public void AMasterVolumeOfZero_SilencesEverything_AndOneRestoresIt()
    {
        using var world = new TestWorld();
        var m = Mixer(world);
        Source("A").PlayOneShot(Constant(0.3f));
        Source("B").PlayOneShot(Constant(0.3f));
        AudioSystem.MasterVolume = 0f;
        var buffer = new float[512];
        m.Render(buffer);
        Assert.All(buffer, x => Assert.Equal(0f, x));

        AudioSystem.MasterVolume = 1f;
        // This block gives the gain time to rise from 0; the next one is read. The sum 0.3 + 0.3
        // also shows that the voices kept playing while silent.
        Last(m);
        Assert.Equal(0.6f, Last(m), 4);
    }

    [Fact]
    public void AMutedSource_PlaysOnSilently()
    {
        using var world = new TestWorld();
        var m = Mixer(world);
        var s = Source();
        s.mute = true;
        // The clip of 0.01 s outlasts the first 100 frames and ends within the next 400, so a
        // muted voice has to move on at the normal pace to pass both checks.
        s.PlayOneShot(Constant(0.5f, 0.01f));
        Assert.Equal(0f, Last(m, 100));
        Assert.True(s.IsPlaying);
        Last(m, 400);
        Assert.False(s.IsPlaying);
    }

    [Theory]
    [InlineData(2f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 2f)]
    public void Pitch_ChangesHowLongAClipPlays(float pitch, float seconds)
    {
        using var world = new TestWorld();
        var m = Mixer(world);
        var s = Source();
        s.pitch = pitch;
        s.PlayOneShot(Constant(0.5f, 1f));
        // Rendering 98 % of the expected time and then 4 % more brackets the end of the clip. At
        // pitch 2 that is 0.49 s, still playing, and then 0.51 s, finished.
        var buffer = new float[2 * (int)(seconds * Rate * 0.98f)];
        m.Render(buffer);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, buffer[^2], 4);
        m.Render(new float[2 * (int)(seconds * Rate * 0.04f)]);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Pitch_ResamplesTheClip()
    {
        using var world = new TestWorld();
        var m = Mixer(world);
        var ramp = new AudioClip("ramp", Enumerable.Range(0, 100).Select(i => i / 100f).ToArray(), Rate, 1);
        var s = Source();
        s.pitch = 2f;
        s.PlayOneShot(ramp);
        var buffer = new float[20];
        m.Render(buffer);
        // At pitch 2 each output frame steps two clip frames, so the ramp of hundredths is read at
        // 0, 2, 4 and so on. Rounding takes out the small error of the stored samples.
        Assert.Equal(new[] { 0f, 0.02f, 0.04f, 0.06f, 0.08f, 0.1f, 0.12f, 0.14f, 0.16f, 0.18f }, buffer.Where((_, i) => i % 2 == 0).Select(x => MathF.Round(x, 4)));
    }

    [Fact]
    public void TheVoiceLimit_DropsTheLowestPriorityFromTheMix_UntilThereIsRoom()
    {
        using var world = new TestWorld();
        var m = Mixer(world);
        // With room for two, alarm (0) and click (64) are heard, giving 0.2 + 0.4, while hum (200)
        // and music (256) wait. The levels 0.1, 0.2, 0.4 and 0.8 give a different sum for each
        // combination, so the output tells which voices were mixed.
        m.MaxVoices = 2;
        var music = Source("Music", priority: 256);
        var alarm = Source("Alarm", priority: 0);
        var click = Source("Click", priority: 64);
        var hum = Source("Hum", priority: 200);
        music.PlayOneShot(Constant(0.1f, 1f));
        alarm.PlayOneShot(Constant(0.2f, 0.1f));
        click.PlayOneShot(Constant(0.4f, 0.1f));
        hum.PlayOneShot(Constant(0.8f, 0.05f));
        Assert.Equal(0.6f, Last(m), 4);
        Assert.Equal(2, m.SilencedVoices);
        Assert.True(music.IsPlaying);

        // Equal priority: the newer voice is heard and the older one waits.
        var click2 = Source("Click2", priority: 64);
        click2.PlayOneShot(Constant(0.05f, 0.1f));
        // Click2 takes the place of click beside the alarm: 0.2 + 0.05.
        Assert.Equal(0.25f, Last(m), 4);

        // The short sounds end (the hum ran out while it was not heard); the music is heard again, where it has got to.
        Last(m, (int)(0.12f * Rate));
        Assert.False(hum.IsPlaying || alarm.IsPlaying || click.IsPlaying);
        Assert.Equal(0.1f, Last(m), 4);
        Assert.Equal(0, m.SilencedVoices);
        // Voices left out of the mix for lack of room are counted as silenced, not dropped;
        // dropping happens only when the pool itself is full.
        Assert.Equal(0, m.DroppedVoices);
    }

    [Fact]
    public void AFullPool_EndsItsLeastImportantVoiceOrRefusesALessImportantOne()
    {
        using var world = new TestWorld();
        var m = Mixer(world);
        var clip = Constant(0.001f);
        var low = Source("Low", priority: 200);
        low.PlayOneShot(clip);
        var many = Source("Many", priority: 100);
        // Starts at 1 because low already holds a place, so the pool ends up exactly full. Nothing
        // is rendered, so no voice can end by itself and free one.
        for (var i = 1; i < SoundMixer.PoolSize; i++)
        {
            many.PlayOneShot(clip);
        }

        // Priority 250 is less important than all that is playing, so the newcomer is refused.
        // That counts as a dropped voice just as ending a playing one does.
        Source("Lower", priority: 250).PlayOneShot(clip);
        Assert.Equal(1, m.DroppedVoices);
        Assert.True(low.IsPlaying);

        // Priority 0 may enter, and low, with 200 the least important in the pool, is ended for
        // it. The number of active voices therefore does not change.
        Source("Urgent", priority: 0).PlayOneShot(clip);
        Assert.Equal(2, m.DroppedVoices);
        Assert.False(low.IsPlaying);
        Assert.Equal(SoundMixer.PoolSize, m.ActiveVoices);
    }

    [Fact]
    public void EveryVoiceThatStarts_IsTold_WithItsSourceClipAndLoop_ButARefusedOneIsNot()
    {
        using var world = new TestWorld();
        var m = Mixer(world);
        var heard = new List<(string Source, string Clip, bool Loop)>();
        m.VoiceStarted.Add((source, clip, loop) => heard.Add((source.SceneObject.Name, clip.Name, loop)));
        var s = Source();
        s.clip = Constant(0.1f, name: "music");
        s.loop = true;
        s.Play();
        s.PlayOneShot(Constant(0.1f, name: "once"));
        // A clip without samples starts no voice and so must not be announced.
        s.PlayOneShot(new AudioClip("empty", Array.Empty<float>(), Rate, 1));
        Assert.Equal(new[] { ("S", "music", true), ("S", "once", false) }, heard);

        var many = Source("Many", priority: 0);
        // Counts from the voices already active, the looping clip and the one played once, up to a
        // full pool.
        for (var i = m.ActiveVoices; i < SoundMixer.PoolSize; i++)
        {
            many.PlayOneShot(Constant(0.001f, 0.1f));
        }

        // Filling the pool announced voices too; the list is cleared so that only the refused one
        // could add to it.
        heard.Clear();
        Source("Lower", priority: 250).PlayOneShot(Constant(0.1f, name: "refused"));
        Assert.Empty(heard);
    }

    /// <summary>
    /// The last case shows the upper bound on pitch: 100 is played as 16, so 0.5 s lasts 0.5 / 16 =
    /// 0.03125 s. SecondsToPlay has to apply the same bound as the mixer, or code that waits for a
    /// sound would wait the wrong time.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    [InlineData(100f, 0.5f / 16f)]
    public void SecondsToPlay_IsTheClipsLength_AtTheSourcesPitch_AsTheMixerPlaysIt(float pitch, float seconds)
    {
        using var world = new TestWorld();
        var s = Source();
        s.pitch = pitch;
        var clip = Constant(0.1f, 0.5f);
        Assert.Equal(seconds, s.SecondsToPlay(clip), 4);

        s.PlayOneShot(clip);
        // No output is attached here, so world.Advance moves the voice. The two steps stop 0.02 s
        // before and 0.02 s after the expected end.
        world.Advance(seconds - 0.02f);
        Assert.True(s.IsPlaying);
        world.Advance(0.04f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void WithoutADevice_VoicesMoveOnInRealTime_AndEnd()
    {
        using var world = new TestWorld();
        var s = Source();
        s.clip = Constant(0.5f, 0.5f);
        s.Play();
        world.Advance(0.4f);
        Assert.True(s.IsPlaying);
        // The range allows for time being handed on in steps; 0.4 s need not be hit exactly.
        Assert.InRange(s.Time, 0.38f, 0.42f);
        world.Advance(0.2f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void ALoopingClip_Wraps_AndADisabledSourceStops()
    {
        using var world = new TestWorld();
        var m = Mixer(world);
        var s = Source();
        s.clip = new AudioClip("two", [0.125f, 0.375f], Rate, 1);
        s.loop = true;
        s.Play();
        var buffer = new float[12];
        m.Render(buffer);
        // Twelve floats are six frames, so the clip of two frames is played three times within one
        // Render call. The levels are exact in binary, which allows a comparison without
        // tolerance.
        Assert.Equal(new[] { 0.125f, 0.375f, 0.125f, 0.375f, 0.125f, 0.375f }, buffer.Where((_, i) => i % 2 == 0));
        s.Enabled = false;
        Assert.Equal(0, m.ActiveVoices);
    }

    /// <summary>
    /// Looping is the harder case: a clip of length zero has no frame to wrap round to, so it must
    /// not become a voice at all.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AClipWithoutSamples_PlaysNothing_AndLeavesTheMixWorking(bool loop)
    {
        using var world = new TestWorld();
        var m = Mixer(world);
        var s = Source();
        s.clip = new AudioClip("empty", Array.Empty<short>(), Rate, 1);
        s.loop = loop;
        s.Play();
        s.PlayOneShot(s.clip);
        Source("Other").PlayOneShot(Constant(0.25f));

        Assert.False(s.IsPlaying);
        Assert.Equal(0.25f, Last(m), 4);
        Assert.Equal(0.25f, Last(m), 4);
        // The one voice is that of the other source; neither Play nor PlayOneShot left an empty
        // voice behind.
        Assert.Equal(1, m.ActiveVoices);
    }

    [Fact]
    public void AClipStillBeingMade_WaitsAtItsStart_ThenPlaysFromItsFirstSample()
    {
        using var world = new TestWorld();
        var m = Mixer(world);
        var samples = new TaskCompletionSource<short[]>();
        var s = Source();
        s.clip = new AudioClip("late", 4, Rate, 1, samples.Task);
        s.Play();
        var buffer = new float[8];
        // Four frames are rendered, the whole length of the clip. Had the position moved while the
        // samples were missing, the clip would now be over.
        m.Render(buffer);
        Assert.All(buffer, x => Assert.Equal(0f, x));
        Assert.True(s.IsPlaying);

        // The samples are 16-bit with 32768 as full scale, so 4096 is 0.125 and 16384 is 0.5.
        samples.SetResult([4096, 8192, 12288, 16384]);
        m.Render(buffer);
        Assert.Equal(new[] { 0.125f, 0.25f, 0.375f, 0.5f }, buffer.Where((_, i) => i % 2 == 0));
    }

    [Fact]
    public void PlayOnAwake_StartsTheClip_WhenTheObjectBecomesActive()
    {
        using var world = new TestWorld();
        var obj = new SceneObject("Radio");
        var s = obj.AddComponent<AudioSource>();
        s.clip = Constant(0.5f);
        Assert.False(s.IsPlaying);
        SceneObject.Instantiate(obj);
        // Read from the mixer and not from s, because s belongs to the object that was copied and
        // the voice to its instance.
        Assert.Equal(1, world.Loop.GetSystem<AudioSystem>().Mixer.ActiveVoices);
    }

    [Fact]
    public void StereoClips_KeepTheirChannels()
    {
        using var world = new TestWorld();
        var m = Mixer(world);
        // A clip with two channels is interleaved like the output, so these six values are three
        // frames, of which the buffer takes two.
        Source().PlayOneShot(new AudioClip("st", [0.125f, -0.25f, 0.125f, -0.25f, 0.125f, -0.25f], Rate, 2));
        var buffer = new float[4];
        m.Render(buffer);
        Assert.Equal(new[] { 0.125f, -0.25f, 0.125f, -0.25f }, buffer);
    }

    [Fact]
    public void Rendering_AllocatesNothing()
    {
        using var world = new TestWorld();
        var m = Mixer(world);
        // Looping keeps all 16 voices alive through the measured calls, and pitches from 0.5 to
        // 2.0 make the mixer resample and wrap rather than only copy.
        for (var i = 0; i < 16; i++)
        {
            var s = Source("S" + i);
            s.clip = Constant(0.01f, 2f);
            s.loop = true;
            s.pitch = 0.5f + (i * 0.1f);
            s.Play();
        }

        // Allocated outside the measured action, so that only what Render itself allocates is
        // counted.
        var buffer = new float[2 * 441];
        Assert.Equal(0, Allocations.LeastOfThreeRounds(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                m.Render(buffer);
            }
        }));
    }

    /// <summary>A full-scale square wave of <paramref name="hz"/>, the loudest a clip can be.</summary>
    private static AudioClip Square(float hz, float seconds = 1f, string name = "sq") =>
        new(name, Enumerable.Range(0, (int)(seconds * Rate)).Select(i => (i * hz / Rate) % 1f < 0.5f ? 1f : -1f).ToArray(), Rate, 1);

    [Fact]
    public void EveryVoiceAtFullVolume_StaysWithinFullScale_AndComesBackUpWhenTheyEnd()
    {
        using var world = new TestWorld();
        var m = Mixer(world);
        for (var i = 0; i < m.MaxVoices; i++)
        {
            var s = Source("S" + i);
            s.volume = 1f;
            // Each voice has its own frequency, so the waves drift against one another and their
            // sum keeps changing instead of repeating one pattern.
            s.PlayOneShot(Square(110f + (i * 37f), 0.4f));
        }

        var buffer = new float[2 * 1024];
        var loudest = 0f;
        for (var b = 0; b < 20; b++)
        {
            m.Render(buffer);
            loudest = MathF.Max(loudest, buffer.Max(MathF.Abs));
        }

        // The small allowance is for float rounding only. The second check matters as much: a
        // limiter that muted everything would pass the first.
        Assert.True(loudest <= SoundMixer.LimiterCeiling + 1e-6f, $"loudest sample {loudest}");
        Assert.True(loudest > 0.9f * SoundMixer.LimiterCeiling, $"the limiter should turn down, not silence ({loudest})");

        // After the pile-up a quiet sound is soon heard at its own level again.
        Assert.Equal(0, m.ActiveVoices);
        Source("Quiet").PlayOneShot(Constant(0.2f, 2f));
        // Renders twice the limiter's release time, in whole blocks, so its gain has time to
        // return. The range below is 0.2 times a gain of 0.99 to 1.
        for (var b = 0; b < (int)(SoundMixer.LimiterReleaseSeconds * 2f * Rate / 1024); b++)
        {
            m.Render(buffer);
        }

        Assert.InRange(buffer[^2], 0.198f, 0.2f);
        Assert.InRange(m.LimiterGain, 0.99f, 1f);
    }

    [Fact]
    public void ASumBelowTheCeiling_PassesUntouched_SoOrdinaryPlayNeverPumps()
    {
        using var world = new TestWorld();
        var m = Mixer(world);
        var square = Source("A");
        square.volume = 0.6f;
        square.PlayOneShot(Square(220f));
        Source("B").PlayOneShot(Constant(0.3f));
        var buffer = new float[2 * 4096];
        for (var b = 0; b < 4; b++)
        {
            m.Render(buffer);

            // Every sample is exactly 0.6·(±1) + 0.3: nothing was turned down, not even near the top.
            Assert.All(buffer, x => Assert.True(MathF.Abs(x - 0.9f) < 1e-4f || MathF.Abs(x + 0.3f) < 1e-4f, $"{x}"));
        }

        // Exactly 1, without tolerance: below the ceiling the limiter must not have moved at all.
        Assert.Equal(1f, m.LimiterGain);
    }
}
