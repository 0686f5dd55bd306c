using Tiptoe.Engine.Scenes;

/// <summary>The audio manager's operations in a form that buttons and toggles of a scene can call with one argument.</summary>
public class AudioManagerComponent : Behaviour
{
    public void PlaySound(string name) => AudioManager.Instance?.PlaySound(name, 1f, SoundChanel.First, 1f);

    public void PlayQuietSound(string name) => AudioManager.Instance?.PlaySound(name, 1f, SoundChanel.First, 0.1f);

    public void PlayMusic(string name) => AudioManager.Instance?.PlayMusic(name);

    public void ToggleMusicMuted(bool mute) => AudioManager.Instance?.SetMusicMuted(mute);

    public void ToggleSoundMuted(bool mute) => AudioManager.Instance?.SetSoundMuted(mute);

    public void PauseLoopingSound(bool pause) => AudioManager.Instance?.PauseLoopingSound(pause);
}
