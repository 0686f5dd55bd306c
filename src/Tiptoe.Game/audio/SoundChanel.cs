/// <summary>The three sound channels of the audio manager; the value is the channel's slot.</summary>
public enum SoundChanel
{
    First = 0,
    Second = 1,
    Third = 2,
}
