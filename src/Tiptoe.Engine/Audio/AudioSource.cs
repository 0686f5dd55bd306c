using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;

namespace Tiptoe.Engine.Audio;

/// <summary>
/// Plays clips from a scene object into a mixer group. <see cref="Play"/> plays <see cref="clip"/> from
/// its start, replacing what the source played with it before; <see cref="PlayOneShot(AudioClip?)"/> adds a voice
/// that overlaps everything the source already plays. The source's current volume, pitch and mute
/// apply to all its voices while they sound, so a later change (such as the volume set before a
/// later play-once) reaches the earlier voices too.
/// </summary>
/// <remarks>
/// Disabling the source or deactivating its object stops it; enabling it with <see cref="playOnAwake"/>
/// plays <see cref="clip"/>. Sound keeps playing while game time is paused.
/// </remarks>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;

    /// <summary>Whether <see cref="Play"/> repeats the clip until stopped.</summary>
    public bool loop;

    /// <summary>Plays <see cref="clip"/> when the source is enabled.</summary>
    public bool playOnAwake = true;

    /// <summary>0 (most important) to 256 (least); the voice limit drops the least important voices first.</summary>
    public int priority = 128;

    /// <summary>A muted source goes on playing silently.</summary>
    public bool mute;

    /// <summary>Linear gain from 0 to 1.</summary>
    public float volume = 1f;

    /// <summary>Playback speed and pitch factor: 2 plays a clip an octave higher in half the time.</summary>
    public float pitch = 1f;

    /// <summary>The mixer group the source plays into; none goes straight to the output.</summary>
    public AudioMixerGroup? outputAudioMixerGroup;

    private bool _paused;

    internal int Priority => Math.Clamp(priority, 0, 256);

    /// <summary>The speed the mixer plays at: <see cref="pitch"/> held within what it can resample.</summary>
    internal float PlaybackRate => Math.Clamp(pitch, 0.01f, 16f);

    /// <summary>Seconds <paramref name="played"/> lasts played once through this source at its pitch now.</summary>
    public float SecondsToPlay(AudioClip played) => played.Length / PlaybackRate;

    /// <summary>Whether any voice of the source is sounding (a paused source is not).</summary>
    public bool IsPlaying => !_paused && Mixer() is { } m && m.IsPlaying(this);

    /// <summary>Seconds into the clip started by <see cref="Play"/>.</summary>
    public float Time => Mixer()?.TimeOf(this) ?? 0f;

    /// <summary>Plays <see cref="clip"/> from its beginning, replacing the voice of an earlier <see cref="Play"/>; play-once voices go on.</summary>
    public void Play()
    {
        var m = Ready("Play");
        if (m == null)
        {
            return;
        }

        m.Stop(this, oneShotsToo: false);
        _paused = false;
        m.SetPaused(this, false);
        if (clip != null)
        {
            m.Start(this, clip, loop, oneShot: false, 1f);
        }
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever the source plays; the form scene callbacks and sequence signals call.</summary>
    public void PlayOneShot(AudioClip? oneShot) => PlayOneShot(oneShot, 1f);

    /// <summary>Plays <paramref name="oneShot"/> once over whatever the source plays; <paramref name="volumeScale"/> scales this voice alone.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale)
    {
        var m = Ready("PlayOneShot");
        if (m == null || oneShot == null)
        {
            return;
        }

        _paused = false;
        m.SetPaused(this, false);
        m.Start(this, oneShot, loop: false, oneShot: true, Math.Max(0f, volumeScale));
    }

    /// <summary>Ends every voice of the source.</summary>
    public void Stop()
    {
        _paused = false;
        Mixer()?.Stop(this, oneShotsToo: true);
    }

    /// <summary>Holds every voice of the source where it is.</summary>
    public void Pause()
    {
        _paused = true;
        Mixer()?.SetPaused(this, true);
    }

    /// <summary>Resumes what <see cref="Pause"/> held.</summary>
    public void UnPause()
    {
        _paused = false;
        Mixer()?.SetPaused(this, false);
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clip != null)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    private static SoundMixer? Mixer() => AudioSystem.Current?.Mixer;

    private SoundMixer? Ready(string what)
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"{what} on {(IsDestroyed ? "a destroyed object" : SceneObject.Path)}: the audio source is not active and enabled");
            return null;
        }

        return Mixer();
    }
}
