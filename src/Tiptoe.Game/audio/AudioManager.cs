using System.Collections;
using Tiptoe.Engine.Audio;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;

/// <summary>
/// The one player of all game audio: sounds on three channels, one looping sound, and music that
/// changes with a fade in real time; sound and music are muted through the mixer, and the flags are kept.
/// </summary>
public class AudioManager : Singleton<AudioManager>
{
    public const string VOLUME_SOUNDS = "VolumeSounds";
    public const string VOLUME_MUSIC = "VolumeMusic";
    private const float MUTED_DECIBELS = -80f;
    private const float MUSIC_START_VOLUME = 0.08f;

    public Clips clips = null!;
    public AudioManagerSettings _settings = null!;

    private string? _currentMusicName;
    private Dictionary<string, AudioClip?> _preloadedClips = new();
    private readonly AudioSource?[] _soundSources = new AudioSource?[3];
    private AudioSource? _loopingSoundSource;
    private AudioSource? _musicSource;
    private AudioMixerGroup? _masterMixerGroup;

    protected override void OnCreate()
    {
        base.OnCreate();
        _settings.LoadSettings();
        _masterMixerGroup = _settings.masterMixerGroup;
        _preloadedClips = clips.AllClips;

        // The kept mute flags hold from launch, not only from the first toggle of a run.
        ApplySoundMuted();
        ApplyMusicMuted();
    }

    /// <summary>Plays a clip once on a channel, or as the single looping sound (the channel is then ignored).</summary>
    public void PlaySound(AudioClip? sound, float pitch = 1, SoundChanel chanel = SoundChanel.First, bool isLooping = false, float volume = 1)
    {
        if (sound == null)
        {
            Log.Info("Sound null or empty");
            return;
        }

        if (isLooping)
        {
            if (_loopingSoundSource == null)
            {
                CreateSoundObject(true, SoundChanel.First);
            }

            _loopingSoundSource!.pitch = pitch;
            _loopingSoundSource.clip = sound;
            _loopingSoundSource.volume = volume;
            _loopingSoundSource.Play();
            return;
        }

        PlayOnce(Channel(chanel), sound, pitch, volume);
    }

    /// <summary>Plays the clip of that name in the clip set once on a channel.</summary>
    public void PlaySound(string soundName, float pitch = 1, SoundChanel chanel = SoundChanel.First, float volume = 1)
    {
        if (string.IsNullOrEmpty(soundName))
        {
            Log.Info("Sound null or empty");
            return;
        }

        // The channel object is made before the name is looked up, so an unknown name still makes it.
        var source = Channel(chanel);
        if (_preloadedClips.TryGetValue(soundName, out var clip))
        {
            PlayOnce(source, clip, pitch, volume);
        }
        else
        {
            Log.Info("This clip doesn't exist " + soundName);
        }
    }

    public void StopLoopingSound() => _loopingSoundSource?.Stop();

    public void PauseLoopingSound(bool pause)
    {
        if (_loopingSoundSource == null)
        {
            return;
        }

        if (pause)
        {
            _loopingSoundSource.Pause();
        }
        else
        {
            _loopingSoundSource.UnPause();
        }
    }

    /// <summary>Changes the music to a clip, known by its own name.</summary>
    public void PlayMusic(AudioClip? music)
    {
        if (music == null)
        {
            Log.Info("Music empty or null");
            return;
        }

        if (_currentMusicName == music.Name)
        {
            Log.Info("Music already playing: " + music.Name);
            return;
        }

        if (_musicSource == null)
        {
            CreateMusicObject();
        }

        StartRoutine(ChangeMusic(music, _settings.MusicFadeTime, _currentMusicName != null));
        _currentMusicName = music.Name;
    }

    /// <summary>Changes the music to the clip of that name in the clip set.</summary>
    public void PlayMusic(string musicName)
    {
        if (string.IsNullOrEmpty(musicName))
        {
            Log.Info("Music empty or null");
            return;
        }

        if (_currentMusicName == musicName)
        {
            Log.Info("Music already playing: " + musicName);
            return;
        }

        if (_musicSource == null)
        {
            CreateMusicObject();
        }

        if (clips.AllClips.TryGetValue(musicName, out var clip))
        {
            StartRoutine(ChangeMusic(clip, _settings.MusicFadeTime, _currentMusicName != null));
            _currentMusicName = musicName;
        }
        else
        {
            Log.Info("This clip doesn't exist");
        }
    }

    public void SetSoundMuted(bool mute)
    {
        _settings._mutedSound = mute;
        _settings.SaveSettings();
        ApplySoundMuted();
    }

    public void SetMusicMuted(bool mute)
    {
        _settings._mutedMusic = mute;
        _settings.SaveSettings();
        ApplyMusicMuted();
    }

    public bool GetSoundMuted() => _settings.GetSoundMuted();

    public bool GetMusicMuted() => _settings.GetMusicMuted();

    /// <summary>The source of a channel, made on its first use.</summary>
    private AudioSource Channel(SoundChanel chanel)
    {
        if (_soundSources[(int)chanel] == null)
        {
            CreateSoundObject(false, chanel);
        }

        return _soundSources[(int)chanel]!;
    }

    /// <summary>Sets the channel's volume, then its pitch, then plays the clip once over what it plays.</summary>
    private static void PlayOnce(AudioSource source, AudioClip? clip, float pitch, float volume)
    {
        source.volume = volume;
        source.pitch = pitch;
        source.PlayOneShot(clip);
    }

    private void CreateSoundObject(bool isLooping = false, SoundChanel chanel = SoundChanel.First)
    {
        var obj = SceneObject.Create(isLooping ? "LoopingSound" : "Sound" + chanel, Transform);
        var source = obj.AddComponent<AudioSource>();
        source.outputAudioMixerGroup = _settings.SoundAudioMixerGroup;
        source.playOnAwake = false;
        source.priority = 0;
        if (isLooping)
        {
            source.loop = true;
            source.mute = _settings._mutedSound;
            _loopingSoundSource = source;
        }
        else
        {
            _soundSources[(int)chanel] = source;
        }
    }

    private void CreateMusicObject()
    {
        var obj = SceneObject.Create("Music", Transform);
        var source = obj.AddComponent<AudioSource>();
        source.loop = true;
        source.priority = 256;
        source.playOnAwake = false;
        source.volume = MUSIC_START_VOLUME;
        source.outputAudioMixerGroup = _settings.MusicAudioMixerGroup;
        _musicSource = source;
    }

    private void ApplySoundMuted() => _masterMixerGroup?.mixer?.SetFloat(VOLUME_SOUNDS, _settings._mutedSound ? MUTED_DECIBELS : 0f);

    private void ApplyMusicMuted() => _masterMixerGroup?.mixer?.SetFloat(VOLUME_MUSIC, _settings._mutedMusic ? MUTED_DECIBELS : 0f);

    /// <summary>Fades the music out (when some was playing), switches the clip, and fades it in, in real time, whatever the time scale.</summary>
    private IEnumerator ChangeMusic(AudioClip? clip, float fadeTime, bool isPlaying)
    {
        float timer;
        if (isPlaying)
        {
            timer = fadeTime;
            while (timer > 0f)
            {
                timer -= Time.UnscaledDeltaTime;
                _musicSource!.volume = Math.Clamp(timer / fadeTime, 0f, 1f) * _settings.musicVolume;
                yield return null;
            }
        }

        _musicSource!.clip = clip;
        _musicSource.Play();
        timer = 0f;
        while (timer < fadeTime)
        {
            timer += Time.UnscaledDeltaTime;
            _musicSource.volume = Math.Clamp(timer / fadeTime, 0f, 1f) * _settings.musicVolume;
            yield return null;
        }
    }
}
