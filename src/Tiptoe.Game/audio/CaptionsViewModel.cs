using Tiptoe.Engine.Audio;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;

/// <summary>
/// Captions of the sounds that matter. The mixer tells it of every voice that starts, whoever plays it
/// (the audio manager, a cutscene's track, a scene's own source); a clip of the caption set shows its
/// phrase for as long as it plays at its pitch, in real time like the sound itself. Lines stack newest
/// at the bottom; a sound heard again while its line shows makes the line last longer rather than
/// doubling it; when more sounds overlap than there are lines, the oldest gives way.
/// </summary>
/// <remarks>
/// Sounds are followed while the switch is off too, so switching captions on in the middle of a sound
/// shows it at once. A line also goes when no voice of its clip plays any more (a cutscene cut short
/// stops its sounds). It lives with the kept audio manager, so it sees every scene.
/// </remarks>
public class CaptionsViewModel : Behaviour
{
    [Editable]
    private CaptionSet _captionSet = null!;

    [Editable]
    private CaptionsView _view = null!;

    private Line[] _lines = Array.Empty<Line>();
    private int _count;
    private bool _changed;
    private SoundMixer? _mixer;
    private Localization? _language;
    private Action<AudioSource, AudioClip, bool>? _onVoiceStarted;
    private Action? _onShownChanged;

    protected override void OnCreate()
    {
        _lines = new Line[_view.LineCount];
        _onVoiceStarted = OnVoiceStarted;
        _onShownChanged = OnShownChanged;
    }

    protected override void OnEnable()
    {
        _mixer = AudioSystem.Current?.Mixer;
        _mixer?.VoiceStarted.Add(_onVoiceStarted!);
        _language = Localization.Instance;
        _language.LanguageChanged.Add(_onShownChanged!);
        PlayerSettings.onChangedEvent.Add(_onShownChanged!);
        Show();
    }

    protected override void OnDisable()
    {
        _mixer?.VoiceStarted.Remove(_onVoiceStarted!);
        _language?.LanguageChanged.Remove(_onShownChanged!);
        PlayerSettings.onChangedEvent.Remove(_onShownChanged!);
        _mixer = null;
        _language = null;
    }

    protected override void OnLateUpdate()
    {
        var now = Time.UnscaledElapsed;
        for (var i = _count - 1; i >= 0; i--)
        {
            if (now >= _lines[i].end || _mixer == null || _mixer.VoicesOf(_lines[i].clip) == 0)
            {
                RemoveAt(i);
            }
        }

        if (_changed)
        {
            Show();
        }
    }

    private void OnVoiceStarted(AudioSource source, AudioClip clip, bool loop)
    {
        var phrase = _captionSet.PhraseOf(clip);
        if (phrase == null || _lines.Length == 0)
        {
            return;
        }

        // A looping sound holds its line until its voice ends.
        var end = loop ? double.PositiveInfinity : Time.UnscaledElapsed + source.SecondsToPlay(clip);
        for (var i = 0; i < _count; i++)
        {
            if (_lines[i].phrase == phrase)
            {
                _lines[i].end = Math.Max(_lines[i].end, end);
                _lines[i].clip = clip;
                return;
            }
        }

        if (_count == _lines.Length)
        {
            RemoveAt(0);
        }

        _lines[_count++] = new Line(phrase, clip, end);
        _changed = true;
    }

    private void OnShownChanged() => _changed = true;

    private void RemoveAt(int index)
    {
        Array.Copy(_lines, index + 1, _lines, index, _count - index - 1);
        _lines[--_count] = default;
        _changed = true;
    }

    /// <summary>Puts the lines on screen, the newest lowest; none while the switch is off.</summary>
    private void Show()
    {
        _changed = false;
        var shown = PlayerSettings.Captions ? _count : 0;
        for (var row = 0; row < _lines.Length; row++)
        {
            if (row < shown)
            {
                _view.ShowLine(row, Localization.Instance.Translate(_lines[_count - 1 - row].phrase));
            }
            else
            {
                _view.HideLine(row);
            }
        }
    }

    private struct Line
    {
        public string phrase;
        public AudioClip clip;
        public double end;

        public Line(string phrase, AudioClip clip, double end)
        {
            this.phrase = phrase;
            this.clip = clip;
            this.end = end;
        }
    }
}
