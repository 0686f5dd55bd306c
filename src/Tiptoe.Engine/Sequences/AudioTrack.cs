/*
 * Fires one-shot sounds on an audio source as the director's time passes their start. Bind settles
 * the source once, and the Player then checks every entry on each step. It remembers whether it
 * has played anything, which decides what an early stop does.
 */
using Tiptoe.Engine.Audio;

namespace Tiptoe.Engine.Sequences;

/// <summary>Plays sounds once through the bound audio source at their times; stopping the director silences them.</summary>
public sealed class AudioTrack : SequenceTrack
{
    public List<AudioSpan> clips = new();

    public override double End => clips.Count == 0 ? 0 : clips.Max(c => c.start + (c.clip?.Length ?? 0f));

    internal override TrackPlayer? Bind(SequenceDirector director, SequenceBinding binding, List<string> problems)
    {
        // A bound component of another type falls through to a search on the bound object.
        var source = binding.component as AudioSource ?? binding.Object?.GetComponentOrNull<AudioSource>();
        if (source == null)
        {
            problems.Add($"audio track '{name}': its binding has no audio source");
            return null;
        }

        return new Player(this, source);
    }

    private sealed class Player : TrackPlayer
    {
        private readonly AudioTrack _track;
        private readonly AudioSource _source;
        private bool _played;

        public Player(AudioTrack track, AudioSource source)
        {
            _track = track;
            _source = source;
        }

        public override void Started() => _played = false;

        public override void Step(double from, double to)
        {
            if (_source.IsDestroyed)
            {
                return;
            }

            foreach (var c in _track.clips)
            {
                // The director's first step runs from -1 to 0, so that a sound at 0 can count as
                // crossed.
                if (Crossed(c.start, from, to) && c.clip != null)
                {
                    _source.PlayOneShot(c.clip, c.volume);
                    _played = true;
                }
            }
        }

        public override void Ended(bool early)
        {
            // A sequence that runs out lets its sounds finish; a source this player has not used
            // is left alone.
            if (early && _played && !_source.IsDestroyed)
            {
                _source.Stop();
            }
        }
    }
}
