using Tiptoe.Engine.Content;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;

/// <summary>
/// The win screen's video picture: this level's prank snapshots (<see cref="CutsceneSnapshot"/>), in the
/// order they were taken, one after another with a cross-fade. Without any, the video keeps its fixed
/// picture. It sits inside the win screen, so it reads the snapshots when "win" shows it.
/// </summary>
public class VideoMoments : Behaviour
{
    /// <summary>The snapshot on show; it covers the video's fixed picture.</summary>
    [Editable]
    private Image _shown = null!;

    /// <summary>Drawn over <see cref="_shown"/>: the next snapshot fading in.</summary>
    [Editable]
    private Image _incoming = null!;

    [Editable]
    private float _holdSeconds = 2.4f;

    [Editable]
    private float _fadeSeconds = 0.6f;

    private readonly List<Sprite> _pictures = new();
    private int _index;
    private float _clock;

    /// <summary>The pictures cycled through, oldest first (for tests).</summary>
    internal IReadOnlyList<Sprite> Pictures => _pictures;

    protected override void OnEnable()
    {
        _pictures.Clear();
        foreach (var s in Snapshots.Taken)
        {
            if (!s.IsReleased)
            {
                _pictures.Add(s.Picture);
            }
        }

        _index = 0;
        _clock = 0f;
        _shown.shown = _pictures.Count > 0;
        _incoming.shown = false;
        if (_pictures.Count > 0)
        {
            _shown.sprite = _pictures[0];
        }
    }

    protected override void OnUpdate()
    {
        if (_pictures.Count < 2)
        {
            return;
        }

        _clock += Time.DeltaTime;
        if (_clock < _holdSeconds)
        {
            return;
        }

        var next = (_index + 1) % _pictures.Count;
        var fade = _fadeSeconds > 0f ? (_clock - _holdSeconds) / _fadeSeconds : 1f;
        if (fade < 1f)
        {
            _incoming.sprite = _pictures[next];
            _incoming.color = _incoming.color.WithAlpha(fade);
            _incoming.shown = true;
            return;
        }

        _index = next;
        _shown.sprite = _pictures[next];
        _incoming.shown = false;
        _clock -= _holdSeconds + Math.Max(_fadeSeconds, 0f);
    }
}
