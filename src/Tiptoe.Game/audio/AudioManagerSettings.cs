using Tiptoe.Engine.Audio;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Storage;

/// <summary>The audio manager's tuning and mixer groups, and the two mute flags kept in the preferences.</summary>
public class AudioManagerSettings : Asset
{
    public const string MUSIC_MUTE_KEY = "SM_MusicMute";
    public const string SOUND_MUTE_KEY = "SM_SoundMute";

    /// <summary>Seconds of each half of a music change (the fade-out and the fade-in).</summary>
    public float MusicFadeTime = 2f;

    /// <summary>The volume a fade-in ends at and a fade-out starts from.</summary>
    public float musicVolume;

    /// <summary>A group of the mixer whose exposed parameters the mute flags drive.</summary>
    public AudioMixerGroup? masterMixerGroup;

    public AudioMixerGroup? MusicAudioMixerGroup;

    public AudioMixerGroup? SoundAudioMixerGroup;

    // The manager's mute setters write these directly; the player's choice outlives an edit of the file.
    [RuntimeState]
    internal bool _mutedMusic;
    [RuntimeState]
    internal bool _mutedSound;

    /// <summary>Reads both flags; only a stored 1 means muted.</summary>
    public void LoadSettings()
    {
        _mutedMusic = Preferences.Current.GetInt(MUSIC_MUTE_KEY, 0) == 1;
        _mutedSound = Preferences.Current.GetInt(SOUND_MUTE_KEY, 0) == 1;
    }

    /// <summary>Writes both flags (the store writes itself to disk on its own schedule).</summary>
    public void SaveSettings()
    {
        Preferences.Current.SetInt(MUSIC_MUTE_KEY, _mutedMusic ? 1 : 0);
        Preferences.Current.SetInt(SOUND_MUTE_KEY, _mutedSound ? 1 : 0);
    }

    public void SetMusicMuted(bool mute)
    {
        _mutedMusic = mute;
        SaveSettings();
    }

    public void SetSoundMuted(bool mute)
    {
        _mutedSound = mute;
        SaveSettings();
    }

    public bool GetMusicMuted() => _mutedMusic;

    public bool GetSoundMuted() => _mutedSound;
}
