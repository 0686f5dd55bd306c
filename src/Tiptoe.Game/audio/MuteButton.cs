using Tiptoe.Engine.Content;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;

/// <summary>
/// A mute switch for the music or for the sounds. It shows the kept mute flag of the audio manager, so
/// a flag saved in an earlier run shows from the first frame, and a click flips and keeps it.
/// </summary>
public class MuteButton : Behaviour
{
    /// <summary>True for the music switch, false for the sounds.</summary>
    [Editable]
    private bool _music;

    [Editable]
    private Sprite? _onSprite;

    [Editable]
    private Sprite? _mutedSprite;

    private Image _image = null!;

    /// <summary>Whether what this button switches is muted now.</summary>
    public bool IsMuted => _music ? AudioManager.Instance!.GetMusicMuted() : AudioManager.Instance!.GetSoundMuted();

    /// <summary>Flips the flag (the target of the button's click).</summary>
    public void Toggle()
    {
        var mute = !IsMuted;
        if (_music)
        {
            AudioManager.Instance!.SetMusicMuted(mute);
        }
        else
        {
            AudioManager.Instance!.SetSoundMuted(mute);
        }

        Show();
    }

    protected override void OnStart()
    {
        _image = GetComponent<Image>();
        Show();
    }

    private void Show() => _image.sprite = IsMuted ? _mutedSprite : _onSprite;
}
