/*
 * Tests AudioManager on a hand-made mixer and silent clips, without the prefab. Make builds the
 * manager, puts it in the TestWorld's scene and returns it with its mixer. The tests then send
 * play, stop, pause and mute requests and look for the result in the child objects' AudioSources,
 * the count of active voices, the log lines, the mixer parameters and the stored preferences. Time
 * is moved by TestWorld.Advance, so fades are checked at chosen moments.
 */
using Tiptoe.Engine.Audio;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Storage;

namespace Tiptoe.Game.Tests.Audio;

public class AudioManagerTests
{
    /// <summary>
    /// The samples stay zero, so a clip is silence of a known length: 5 seconds give 220,500
    /// samples at 44,100 a second.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 1f) => new(name, new float[(int)(seconds * 44100)], 44100, 1);

    private static (AudioManager Manager, AudioMixer Mixer) Make(TestWorld w, float fade = 2f)
    {
        var mixer = new AudioMixer();
        // Both volume parameters are added by name up front, so the mute test can read them back
        // with GetFloat.
        mixer.parameters.Add(new AudioMixerParameter { name = AudioManager.VOLUME_SOUNDS });
        mixer.parameters.Add(new AudioMixerParameter { name = AudioManager.VOLUME_MUSIC });
        var master = new AudioMixerGroup { mixer = mixer };
        var clips = new Clips
        {
            menuMusic = Clip("menuMusic", 5f),
            gameMusic = Clip("gameMusic", 5f),
            click1 = Clip("click1"),
            fearScream = Clip("fearScream"),
            setPrank = Clip("setPrank"),
        };
        var obj = new SceneObject("Audio");
        var manager = obj.AddComponent<AudioManager>(); // detached: its creation hook waits for the scene
        // Clips and settings must be assigned before AddRoot below, because the manager starts to
        // work with them once it joins the scene.
        manager.clips = clips;
        manager._settings = new AudioManagerSettings
        {
            MusicFadeTime = fade,
            musicVolume = 0.5f,
            masterMixerGroup = master,
            MusicAudioMixerGroup = new AudioMixerGroup { mixer = mixer, parent = master },
            SoundAudioMixerGroup = new AudioMixerGroup { mixer = mixer, parent = master },
        };
        w.Scene.AddRoot(obj);
        return (manager, mixer);
    }

    /// <summary>
    /// Throws when the child is missing, so ask after a request has made it: LoopingSound, for one,
    /// does not exist before the first looping sound.
    /// </summary>
    private static AudioSource Source(AudioManager m, string child) => m.SceneObject.Find(child)!.GetComponent<AudioSource>();

    private static int Voices() => AudioSystem.Current!.Mixer.ActiveVoices;

    [Fact]
    public void SoundsOnAChannel_Overlap_AndTheLatestVolumeAndPitchApply()
    {
        using var w = new TestWorld(buildScenes: 4);
        var (m, _) = Make(w);
        m.PlaySound(m.clips.click1, pitch: 1.5f, volume: 0.3f);
        m.PlaySound(m.clips.click1, pitch: 2f, volume: 0.7f);
        var first = Source(m, "SoundFirst");
        // Both plays share one AudioSource, so the second call's 0.7 and 2 replace 0.3 and 1.5,
        // while both voices keep sounding.
        Assert.Equal((0.7f, 2f, 0, false), (first.volume, first.pitch, first.priority, first.loop));
        Assert.Equal(2, Voices());

        // Another channel has a source of its own, so its 0.2 leaves the first at 0.7 and adds a
        // third voice.
        m.PlaySound("click1", 1f, SoundChanel.Second, 0.2f);
        Assert.Equal(0.7f, first.volume);
        Assert.Equal(0.2f, Source(m, "SoundSecond").volume);
        Assert.Equal(3, Voices());
    }

    [Fact]
    public void RefusedRequests_LogTheirLines_AndFieldOnlyClipsHaveNoName()
    {
        using var w = new TestWorld(buildScenes: 4);
        var (m, _) = Make(w);
        m.PlaySound((AudioClip?)null);
        m.PlaySound("");
        // The clip is set in its field but cannot be found by name, so the request is refused; the
        // channel's child object is there all the same.
        m.PlaySound("fearScream", chanel: SoundChanel.Third);
        m.PlayMusic((AudioClip?)null);
        m.PlayMusic("noSuchTrack");
        Assert.NotNull(m.SceneObject.Find("SoundThird"));
        Assert.NotNull(m.SceneObject.Find("Music"));
        var info = w.LogLines.Select(l => l.Message).ToList();
        // The null clip and the empty name log the same line, hence two.
        Assert.Equal(2, info.Count(l => l == "Sound null or empty"));
        Assert.Contains("This clip doesn't exist fearScream", info);
        Assert.Contains("Music empty or null", info);
        Assert.Contains("This clip doesn't exist", info);
        // Twelve names are listed though Make sets just five clips, so the list is not limited to
        // the clips that are set.
        Assert.Equal(12, m.clips.AllClips.Count);
    }

    [Fact]
    public void TheLoopingSound_IsReplaced_AndStopOrPauseBeforeItDoNothing()
    {
        using var w = new TestWorld(buildScenes: 4);
        var (m, _) = Make(w);
        m.StopLoopingSound();
        m.PauseLoopingSound(true);
        Assert.Null(m.SceneObject.Find("LoopingSound"));

        m.PlaySound(m.clips.setPrank, isLooping: true);
        // The second looping request takes over the LoopingSound source in spite of its Third
        // channel, so one voice is left, not two.
        m.PlaySound(m.clips.click1, 1.2f, SoundChanel.Third, isLooping: true, volume: 0.4f);
        var looping = Source(m, "LoopingSound");
        Assert.Same(m.clips.click1, looping.clip);
        Assert.True(looping.loop);
        Assert.Equal(1, Voices());
        m.PauseLoopingSound(true);
        Assert.False(looping.IsPlaying);
        m.PauseLoopingSound(false);
        Assert.True(looping.IsPlaying);
        m.StopLoopingSound();
        Assert.Equal(0, Voices());
    }

    [Fact]
    public void Music_FadesInRealTime_EvenWhenTheGameIsPaused_AndARepeatIsRefused()
    {
        using var w = new TestWorld(buildScenes: 4);
        var (m, _) = Make(w);
        // With the time scale at 0, a fade on scaled time would stand still; this one must go on.
        Time.TimeScale = 0f;
        m.PlayMusic("menuMusic");
        var music = Source(m, "Music");
        Assert.Equal((256, true), (music.priority, music.loop));
        Assert.Same(m.clips.menuMusic, music.clip);
        // The fade takes 2 s to reach the musicVolume of 0.5, so halfway it is near 0.25; the
        // range leaves room for frame steps.
        w.Advance(1f);
        Assert.InRange(music.volume, 0.24f, 0.27f);
        w.Advance(1.1f);
        Assert.Equal(0.5f, music.volume);

        m.PlayMusic("menuMusic");
        Assert.Contains(w.LogLines, l => l.Message == "Music already playing: menuMusic");

        // A change of track fades the old one out over 2 s, swaps the clip and fades the new one
        // in over 2 s. One second in, the old clip is at about 0.25; by 2.1 s the new clip is set,
        // and after another 2.1 s it is at 0.5.
        m.PlayMusic(m.clips.gameMusic);
        w.Advance(1f);
        Assert.Same(m.clips.menuMusic, music.clip); // still fading out
        Assert.InRange(music.volume, 0.23f, 0.26f);
        w.Advance(1.1f);
        Assert.Same(m.clips.gameMusic, music.clip);
        w.Advance(2.1f);
        Assert.Equal(0.5f, music.volume);
    }

    [Fact]
    public void WithNoFadeTime_TheClipSwitchesAtOnce_AndTheVolumeStays()
    {
        using var w = new TestWorld(buildScenes: 4);
        var (m, _) = Make(w, fade: 0f);
        m.PlayMusic("gameMusic");
        var music = Source(m, "Music");
        Assert.Same(m.clips.gameMusic, music.clip);
        // No fade runs, so the volume is not taken to the musicVolume of 0.5.
        Assert.Equal(0.08f, music.volume);
    }

    [Fact]
    public void MuteFlags_AreSavedAndAppliedAsDecibels_AndOnlyAStoredOneMeansMuted()
    {
        using var w = new TestWorld(buildScenes: 4);
        // A stored 2 must read as not muted, which a test for "not zero" would get wrong.
        Preferences.Current.SetInt("SM_MusicMute", 2);
        Preferences.Current.SetInt("SM_SoundMute", 1);
        var (m, mixer) = Make(w);
        Assert.False(m.GetMusicMuted());
        Assert.True(m.GetSoundMuted());
        m.PlaySound(m.clips.setPrank, isLooping: true);
        // A looping source started under the sound mute carries the mute on itself too, besides
        // the level in the mixer.
        Assert.True(Source(m, "LoopingSound").mute);

        m.SetSoundMuted(false);
        mixer.GetFloat(AudioManager.VOLUME_SOUNDS, out var sounds);
        // The fallback of -1 is neither flag value, so a key that was not written cannot pass.
        Assert.Equal((0f, 0), (sounds, Preferences.Current.GetInt("SM_SoundMute", -1)));
        m.SetMusicMuted(true);
        mixer.GetFloat(AudioManager.VOLUME_MUSIC, out var music);
        Assert.Equal((-80f, 1), (music, Preferences.Current.GetInt("SM_MusicMute", -1)));
    }
}
