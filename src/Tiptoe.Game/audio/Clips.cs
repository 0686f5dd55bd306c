using Tiptoe.Engine.Audio;
using Tiptoe.Engine.Content;

/// <summary>The game's clip set. Most clips are played by name from the scenes; three are reached only through their fields.</summary>
[EveryFieldRequired]
public class Clips : Asset
{
    public AudioClip? gameMusic;
    public AudioClip? winMusic;
    public AudioClip? noteBlock;
    public AudioClip? menuMusic;
    public AudioClip? setPrank;
    public AudioClip? fearScream;
    public AudioClip? nono;
    public AudioClip? evilLaugh;
    public AudioClip? hit;
    public AudioClip? clockAlarm;
    public AudioClip? fanfare;
    public AudioClip? increaseDigital;
    public AudioClip? click1;
    public AudioClip? click2;
    public AudioClip? upgrade;

    private Dictionary<string, AudioClip?> allClips = new();

    /// <summary>A new table of the twelve clips that have names, keyed by field name; every read builds it anew.</summary>
    public Dictionary<string, AudioClip?> AllClips
    {
        get
        {
            allClips = new Dictionary<string, AudioClip?>
            {
                { "gameMusic", gameMusic },
                { "winMusic", winMusic },
                { "noteBlock", noteBlock },
                { "menuMusic", menuMusic },
                { "setPrank", setPrank },
                { "click1", click1 },
                { "click2", click2 },
                { "upgrade", upgrade },
                { "hit", hit },
                { "clockAlarm", clockAlarm },
                { "fanfare", fanfare },
                { "increaseDigital", increaseDigital },
            };
            return allClips;
        }
    }
}
