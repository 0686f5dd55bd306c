/*
 * Tests the on-screen sound switches and the saved mute flags. An AudioButton takes its state from
 * the static AudioSystem.MasterVolume and writes back to it, so that value carries over from one
 * button to the next. A MuteButton works on AudioManager.Instance, so the audio-manager prefab is
 * built before it, and the manager's flags are kept in Preferences. The tests build their objects
 * from JSON in a TestWorld, run a frame where a button has to start, and then check state and
 * picture.
 */
using Tiptoe.Engine.Audio;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Storage;
using Tiptoe.Engine.UI;

namespace Tiptoe.Game.Tests.Audio;

public class AudioControlsTests
{
    private static AudioButton Button(TestWorld w)
    {
        var obj = w.Build("""
            {
              "name": "UI", "components": [ { "type": "Canvas" } ],
              "children": [ { "name": "Sound", "components": [ { "type": "RectTransform" }, { "type": "Image" }, { "type": "AudioButton", "_enableSprite": "sprites/speaker-on", "_disableSprite": "sprites/speaker-off" } ] } ]
            }
            """);
        // A frame runs before the button is handed back, so tests read its state and picture after
        // it has started.
        w.Frames(1);
        return obj.Find("Sound")!.GetComponent<AudioButton>();
    }

    private static string Picture(Component c) => c.GetComponent<Image>().sprite!.AssetPath;

    [Theory]
    [InlineData(1f, true, "sprites/speaker-on", 1f)]
    // Turned down but not off still counts as on, and keeps its volume until switched.
    [InlineData(0.4f, true, "sprites/speaker-on", 1f)]
    [InlineData(0f, false, "sprites/speaker-off", 0f)]
    public void TheAudioButton_ShowsTheMasterVolume_AndAnythingAboveSilenceIsOn(float master, bool on, string picture, float afterStart)
    {
        using var w = new TestWorld();
        w.Frames(1);
        // The volume goes in before the button is built, since the button takes its state from it:
        // 0.4 gives on and stays 0.4, while 0 gives off.
        AudioSystem.MasterVolume = master;

        var button = Button(w);

        Assert.Equal(on, button.IsAudioEnabled);
        Assert.Equal(picture, Picture(button));
        Assert.Equal(afterStart, AudioSystem.MasterVolume);
    }

    [Fact]
    public void SwitchingOff_SilencesEverything_AndALaterButtonStartsOff_UntilSwitchedOnAgain()
    {
        using var w = new TestWorld();
        var first = Button(w);
        first.SwitchAudio();
        Assert.Equal(0f, AudioSystem.MasterVolume);
        Assert.Equal("sprites/speaker-off", Picture(first));

        // This button finds the master volume at 0 and so starts off. Switching it on then sets
        // the full volume, 1.
        var second = Button(w);
        Assert.False(second.IsAudioEnabled);
        second.SwitchAudio();

        Assert.Equal(1f, AudioSystem.MasterVolume);
        Assert.Equal("sprites/speaker-on", Picture(second));
    }

    [Theory]
    [InlineData(1, 0, -80f, 0f)]
    [InlineData(0, 1, 0f, -80f)]
    [InlineData(1, 1, -80f, -80f)]
    public void SavedMuteFlags_HoldFromLaunch_InTheMixer(int musicMuted, int soundMuted, float music, float sounds)
    {
        using var w = new TestWorld();
        // The flags must be stored before the manager is built, because the mixer is checked
        // straight after the build, with no setter call in between.
        Preferences.Current.SetInt(AudioManagerSettings.MUSIC_MUTE_KEY, musicMuted);
        Preferences.Current.SetInt(AudioManagerSettings.SOUND_MUTE_KEY, soundMuted);

        var manager = w.Build("""{ "prefab": "prefabs/audio-manager", "name": "Audio" }""").GetComponent<AudioManager>();

        var mixer = manager._settings.masterMixerGroup!.mixer!;
        Assert.True(mixer.GetFloat(AudioManager.VOLUME_MUSIC, out var m));
        Assert.True(mixer.GetFloat(AudioManager.VOLUME_SOUNDS, out var s));
        // A muted group sits at -80 dB and an open one at 0 dB, so flags 1 and 0 give (-80, 0).
        Assert.Equal((music, sounds), (m, s));
    }

    [Fact]
    public void AMuteButton_ShowsTheKeptFlag_AndItsClickFlipsAndKeepsIt()
    {
        using var w = new TestWorld();
        Preferences.Current.SetInt(AudioManagerSettings.SOUND_MUTE_KEY, 1);
        w.Build("""{ "prefab": "prefabs/audio-manager", "name": "Audio" }""");
        var obj = w.Build("""
            {
              "name": "UI", "components": [ { "type": "Canvas" } ],
              "children": [ { "name": "Sounds", "components": [ { "type": "RectTransform" }, { "type": "Image" }, { "type": "MuteButton", "_music": false, "_onSprite": "sprites/bell-on", "_mutedSprite": "sprites/bell-off" } ] } ]
            }
            """);
        w.Frames(1);
        var button = obj.Find("Sounds")!.GetComponent<MuteButton>();
        Assert.True(button.IsMuted);
        Assert.Equal("sprites/bell-off", Picture(button));

        button.Toggle();

        Assert.False(AudioManager.Instance!.GetSoundMuted());
        Assert.False(AudioManager.Instance.GetMusicMuted());
        // The fallback of 1 makes a missing key fail here, so the 0 must really have been stored.
        Assert.Equal(0, Preferences.Current.GetInt(AudioManagerSettings.SOUND_MUTE_KEY, 1));
        Assert.Equal("sprites/bell-on", Picture(button));
    }
}
