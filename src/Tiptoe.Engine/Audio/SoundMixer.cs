using Tiptoe.Engine.Events;

namespace Tiptoe.Engine.Audio;

/// <summary>
/// The software mixer: every playing voice (a clip on a source) resampled for the source's pitch,
/// scaled by the source's volume and mute, its group's attenuation and the master volume, summed into
/// a stereo buffer. At most <see cref="MaxVoices"/> voices sound: beyond the limit the lowest-priority
/// voices are dropped from the mix and go on silently, and sound again when there is room (so music
/// drowned by a burst of sounds comes back). Only when the pool of <see cref="PoolSize"/> voices is
/// full does a new voice end the lowest-priority one, or is itself refused when every voice matters more.
/// </summary>
/// <remarks>
/// Priority runs from 0 (most important) to 256 (least); among voices of equal priority the newer
/// ones are kept. Rendering allocates nothing. All calls come from the main thread (the host refills
/// its device buffers from the frame loop): the mixer reads sources' fields while it renders, so
/// moving rendering to the audio thread would need a hand-over of those values first. Gain changes
/// are ramped across one buffer so that fades and mutes do not click. The sum passes a peak limiter
/// (<see cref="LimiterCeiling"/>): below the ceiling it is left untouched, so ordinary play neither
/// pumps nor colours; a pile-up of loud sounds is turned down at once and let back up over
/// <see cref="LimiterReleaseSeconds"/>, so the output never leaves [−1, 1].
/// </remarks>
public sealed class SoundMixer
{
    /// <summary>Output sample rate.</summary>
    public const int DefaultSampleRate = 44100;

    /// <summary>Voices the mixer keeps track of, sounding or not.</summary>
    public const int PoolSize = 128;

    /// <summary>The loudest sample the mixer puts out; louder sums are turned down to it.</summary>
    public const float LimiterCeiling = 0.95f;

    /// <summary>Seconds over which the limiter's turn-down recovers after a loud moment (most of the way, an exponential).</summary>
    public const float LimiterReleaseSeconds = 0.25f;

    private readonly Voice[] _voices = new Voice[PoolSize];
    private readonly int[] _ranked = new int[PoolSize];
    private long _started;
    private float _masterVolume = 1f;
    private int _maxVoices;
    private float _limiterGain = 1f;
    private readonly float _limiterRelease;

    public SoundMixer(int sampleRate = DefaultSampleRate, int maxVoices = 32)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate));
        }

        SampleRate = sampleRate;
        MaxVoices = maxVoices;
        _limiterRelease = 1f - MathF.Exp(-1f / (LimiterReleaseSeconds / 3f * sampleRate));
        for (var i = 0; i < PoolSize; i++)
        {
            _voices[i] = new Voice();
        }
    }

    /// <summary>Frames per second of the stereo output.</summary>
    public int SampleRate { get; }

    /// <summary>How many voices may sound at once (1 to <see cref="PoolSize"/>).</summary>
    public int MaxVoices
    {
        get => _maxVoices;
        set => _maxVoices = value is >= 1 and <= PoolSize ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"1 to {PoolSize} voices");
    }

    /// <summary>The volume of all output, from 0 (silent) to 1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Set by the host while it pulls the output; otherwise the frame loop moves voices on by itself.</summary>
    public bool OutputAttached { get; set; }

    /// <summary>Voices playing now, heard or not (paused ones included).</summary>
    public int ActiveVoices
    {
        get
        {
            var n = 0;
            foreach (var v in _voices)
            {
                if (v.Active)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>How many voices play <paramref name="clip"/> now, paused ones included.</summary>
    /// <remarks>Lets a tool or a test tell which sound a moment started without listening to the output.</remarks>
    public int VoicesOf(AudioClip clip)
    {
        var n = 0;
        foreach (var v in _voices)
        {
            if (v.Clip == clip)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Voices the last buffer left out of the mix because of the voice limit.</summary>
    public int SilencedVoices { get; private set; }

    /// <summary>The limiter's gain now: 1 when nothing is turned down.</summary>
    public float LimiterGain => _limiterGain;

    /// <summary>Voices refused or ended because the pool was full, since the mixer was made.</summary>
    public int DroppedVoices { get; private set; }

    /// <summary>
    /// Raised for every voice that starts (the source, the clip, and whether it loops), once it is in
    /// the pool; a refused voice raises nothing. Every play of every source passes here, so a listener
    /// (captions, a tool) sees all that is played, whoever played it.
    /// </summary>
    /// <remarks>Raised on the main thread, inside the play call; a listener must not start voices itself.</remarks>
    public CallbackList<AudioSource, AudioClip, bool> VoiceStarted { get; } = new();

    /// <summary>Starts a voice of <paramref name="clip"/> on <paramref name="source"/>; false when the full pool refused it.</summary>
    internal bool Start(AudioSource source, AudioClip clip, bool loop, bool oneShot, float scale)
    {
        // A clip without samples has nothing to play; looping it would wrap by zero.
        if (clip.Frames == 0)
        {
            return false;
        }

        Voice? slot = null;
        foreach (var v in _voices)
        {
            if (!v.Active)
            {
                slot = v;
                break;
            }
        }

        if (slot == null)
        {
            foreach (var v in _voices)
            {
                if (slot == null || v.Priority > slot.Priority || (v.Priority == slot.Priority && v.Order < slot.Order))
                {
                    slot = v;
                }
            }

            if (slot!.Priority < source.Priority)
            {
                DroppedVoices++;
                return false;
            }

            DroppedVoices++;
            slot.Clear();
        }

        slot.Source = source;
        slot.Clip = clip;
        slot.Loop = loop;
        slot.OneShot = oneShot;
        slot.Scale = scale;
        slot.Position = 0;
        slot.Paused = false;
        slot.Fresh = true;
        slot.Priority = source.Priority;
        slot.Order = ++_started;
        VoiceStarted.Invoke(source, clip, loop);
        return true;
    }

    /// <summary>Ends the voices of <paramref name="source"/>: all of them, or only its main (non one-shot) voice.</summary>
    internal void Stop(AudioSource source, bool oneShotsToo)
    {
        foreach (var v in _voices)
        {
            if (v.Source == source && (oneShotsToo || !v.OneShot))
            {
                v.Clear();
            }
        }
    }

    internal void SetPaused(AudioSource source, bool paused)
    {
        foreach (var v in _voices)
        {
            if (v.Source == source)
            {
                v.Paused = paused;
            }
        }
    }

    internal bool IsPlaying(AudioSource source)
    {
        foreach (var v in _voices)
        {
            if (v.Source == source && !v.Paused)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Seconds into the clip of the source's main voice, or 0.</summary>
    internal float TimeOf(AudioSource source)
    {
        foreach (var v in _voices)
        {
            if (v.Source == source && !v.OneShot)
            {
                return (float)(v.Position / v.Clip!.SampleRate);
            }
        }

        return 0f;
    }

    /// <summary>Mixes the next <c>output.Length / 2</c> frames into <paramref name="output"/> (interleaved left, right), replacing what it held.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        var frames = output.Length / 2;
        var playing = 0;
        for (var i = 0; i < PoolSize; i++)
        {
            if (_voices[i].Active && !_voices[i].Paused)
            {
                _ranked[playing++] = i;
            }
        }

        if (playing > _maxVoices)
        {
            Rank(playing);
        }

        SilencedVoices = Math.Max(0, playing - _maxVoices);
        for (var r = 0; r < playing; r++)
        {
            var v = _voices[_ranked[r]];
            if (r < _maxVoices)
            {
                Mix(v, output, frames);
            }
            else
            {
                Move(v, frames);
            }
        }

        Limit(output, frames);
    }

    /// <summary>Turns the sum down where it would pass the ceiling: at once (no sample over it), then back up smoothly.</summary>
    private void Limit(Span<float> output, int frames)
    {
        var gain = _limiterGain;
        for (var i = 0; i < frames; i++)
        {
            var l = output[2 * i];
            var r = output[(2 * i) + 1];
            var peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            if (gain < 1f)
            {
                gain += (1f - gain) * _limiterRelease;
                if (gain > 0.99999f)
                {
                    gain = 1f;
                }
            }

            if (peak * gain > LimiterCeiling)
            {
                gain = LimiterCeiling / peak;
            }

            if (gain < 1f)
            {
                output[2 * i] = l * gain;
                output[(2 * i) + 1] = r * gain;
            }
        }

        _limiterGain = gain;
    }

    /// <summary>Orders the first <paramref name="count"/> entries of the ranking most important first (priority, then newest); an insertion sort, as the list is short and allocation is not allowed here.</summary>
    private void Rank(int count)
    {
        for (var i = 1; i < count; i++)
        {
            var index = _ranked[i];
            var v = _voices[index];
            var j = i - 1;
            while (j >= 0 && Before(v, _voices[_ranked[j]]))
            {
                _ranked[j + 1] = _ranked[j];
                j--;
            }

            _ranked[j + 1] = index;
        }

        static bool Before(Voice a, Voice b) => a.Priority < b.Priority || (a.Priority == b.Priority && a.Order > b.Order);
    }

    /// <summary>Moves every voice on by <paramref name="frames"/> output frames without producing sound (no device: the game runs silent).</summary>
    public void Advance(int frames)
    {
        foreach (var v in _voices)
        {
            if (v.Active && !v.Paused)
            {
                Move(v, frames);
            }
        }
    }

    private void Mix(Voice v, Span<float> output, int frames)
    {
        var source = v.Source!;
        var clip = v.Clip!;

        // Music still being synthesised starts a moment late rather than holding up the frame.
        if (!clip.IsReady)
        {
            return;
        }

        var data = clip.Data;
        var channels = clip.Channels;
        var clipFrames = clip.Frames;
        var step = (double)clip.SampleRate / SampleRate * source.PlaybackRate;
        var group = source.outputAudioMixerGroup?.Gain ?? 1f;
        var target = source.mute ? 0f : Math.Clamp(source.volume, 0f, 1f) * v.Scale * group * _masterVolume;
        var gain = v.Fresh ? target : v.Gain;
        var gainStep = (target - gain) / Math.Max(1, frames);
        const float Unit = 1f / AudioClip.PcmScale;
        v.Fresh = false;
        var pos = v.Position;
        for (var i = 0; i < frames; i++)
        {
            if (pos >= clipFrames)
            {
                if (!v.Loop)
                {
                    v.Clear();
                    return;
                }

                pos %= clipFrames;
            }

            var index = (int)pos;
            var frac = (float)(pos - index);
            var next = index + 1;
            if (next >= clipFrames)
            {
                next = v.Loop ? 0 : index;
            }

            gain += gainStep;
            var g = gain * Unit;
            if (channels == 1)
            {
                var s = data[index] + ((data[next] - data[index]) * frac);
                output[2 * i] += s * g;
                output[(2 * i) + 1] += s * g;
            }
            else
            {
                var a = 2 * index;
                var b = 2 * next;
                output[2 * i] += (data[a] + ((data[b] - data[a]) * frac)) * g;
                output[(2 * i) + 1] += (data[a + 1] + ((data[b + 1] - data[a + 1]) * frac)) * g;
            }

            pos += step;
        }

        v.Gain = target;
        v.Position = pos;
        if (pos >= clipFrames && !v.Loop)
        {
            v.Clear();
        }
    }

    private void Move(Voice v, int frames)
    {
        var source = v.Source!;
        var clip = v.Clip!;
        if (!clip.IsReady)
        {
            return;
        }

        var step = (double)clip.SampleRate / SampleRate * source.PlaybackRate;
        var pos = v.Position + (step * frames);
        if (pos >= clip.Frames)
        {
            if (!v.Loop)
            {
                v.Clear();
                return;
            }

            pos %= clip.Frames;
        }

        v.Fresh = true;
        v.Position = pos;
    }

    private sealed class Voice
    {
        public AudioSource? Source;
        public AudioClip? Clip;
        public double Position;
        public bool Loop;
        public bool OneShot;
        public bool Paused;
        public bool Fresh;
        public float Scale;
        public float Gain;
        public int Priority;
        public long Order;

        public bool Active => Clip != null;

        public void Clear()
        {
            Source = null;
            Clip = null;
            Paused = false;
        }
    }
}
