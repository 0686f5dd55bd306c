using Tiptoe.Engine.Audio;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;

/// <summary>
/// The switch of all sound: the master volume to 1 or 0, and a picture to match. The master volume
/// lasts the run, so every later audio button starts showing the state the last one left.
/// </summary>
public class AudioButton : Behaviour
{
    [Editable]
    private Sprite? _enableSprite;

    [Editable]
    private Sprite? _disableSprite;

    private Image _image = null!;
    private bool _audioEnabled = true;

    /// <summary>Whether sound is on (for tests and the screens).</summary>
    public bool IsAudioEnabled => _audioEnabled;

    private bool AudioEnabled
    {
        get => _audioEnabled;
        set => SetAudio(value);
    }

    public void SwitchAudio() => AudioEnabled = !AudioEnabled;

    // Any master volume above silence counts as on: a volume turned down, not off, must not show the
    // off picture, nor be silenced by the first switch.
    protected override void OnStart()
    {
        _image = GetComponent<Image>();
        SetAudio(AudioSystem.MasterVolume > 0f);
    }

    private void SetAudio(bool enabled)
    {
        AudioSystem.MasterVolume = enabled ? 1f : 0f;
        _image.sprite = enabled ? _enableSprite : _disableSprite;
        _audioEnabled = enabled;
    }
}
