/*
 * Plays loud sounds on three channels over faded-in music and renders the mix by hand, to check
 * that its peak stays within full scale, 1, while many voices sound.
 */
using Tiptoe.Engine.Audio;

namespace Tiptoe.Game.Tests.Audio;

public class FullMixTests
{
    [Fact]
    public void EveryChannelBusyAtFullVolume_OverTheMusic_NeverLeavesFullScale()
    {
        using var w = new TestWorld();
        var manager = w.Build("""{ "prefab": "prefabs/audio-manager", "name": "Audio" }""").GetComponent<AudioManager>();
        var mixer = AudioSystem.Current!.Mixer;
        mixer.OutputAttached = true;
        var clips = manager.clips;
        manager.PlayMusic(clips.gameMusic);
        // The music must be past its fade, or it would add less than its full share to the mix.
        w.Advance(manager._settings.MusicFadeTime + 0.1f);

        // The loudest sounds of the game, each on every channel at once and again and again, with the alarm looping.
        AudioClip?[] loud = [clips.fearScream, clips.fanfare, clips.clockAlarm, clips.evilLaugh, clips.nono, clips.hit, clips.setPrank, clips.upgrade];
        manager.PlaySound(clips.clockAlarm, isLooping: true);
        var buffer = new float[2 * 2048];
        var loudest = 0f;
        // A round makes 3 x 8 = 24 plays and then renders 8 buffers, and six rounds keep adding
        // new voices.
        for (var round = 0; round < 6; round++)
        {
            foreach (var chanel in new[] { SoundChanel.First, SoundChanel.Second, SoundChanel.Third })
            {
                foreach (var clip in loud)
                {
                    manager.PlaySound(clip, 1f, chanel, volume: 1f);
                }
            }

            for (var b = 0; b < 8; b++)
            {
                mixer.Render(buffer);
                loudest = MathF.Max(loudest, buffer.Max(MathF.Abs));
            }
        }

        // With fewer than 24 voices the load would not be there, and the peak would prove little.
        Assert.True(mixer.ActiveVoices >= 24, $"{mixer.ActiveVoices} voices");
        // The lower bound rules out a mix that passes by being nearly silent.
        Assert.InRange(loudest, 0.5f, 1f);
    }
}
