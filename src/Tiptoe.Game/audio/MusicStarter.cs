using Tiptoe.Engine.Scenes;

/// <summary>Starts the scene's music when the scene starts; the same music as before keeps running.</summary>
public class MusicStarter : Behaviour
{
    /// <summary>A name from the clip set's table, such as "menuMusic" or "gameMusic".</summary>
    public string musicName = string.Empty;

    protected override void OnStart() => AudioManager.Instance?.PlayMusic(musicName);
}
