using Tiptoe.Engine.Loop;

namespace Tiptoe.Engine.Audio;

/// <summary>
/// Owns the game loop's <see cref="SoundMixer"/>. The host pulls mixed sound from it; with no sound
/// device attached the voices are moved on in real time each frame so that clips still end.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private double _pendingFrames;

    public override int Order => 1000;

    public SoundMixer Mixer { get; } = new();

    /// <summary>The master volume (0 to 1) of all sound of the running game; it lasts for the whole run.</summary>
    public static float MasterVolume
    {
        get => Current?.Mixer.MasterVolume ?? 1f;
        set
        {
            if (Current != null)
            {
                Current.Mixer.MasterVolume = value;
            }
        }
    }

    /// <summary>The audio system of the running game loop.</summary>
    public static AudioSystem? Current => GameLoop.Current?.GetSystem<AudioSystem>();

    public override void Update()
    {
        if (Mixer.OutputAttached)
        {
            _pendingFrames = 0;
            return;
        }

        _pendingFrames += Time.UnscaledDeltaTime * Mixer.SampleRate;
        var whole = (int)_pendingFrames;
        if (whole > 0)
        {
            _pendingFrames -= whole;
            Mixer.Advance(whole);
        }
    }
}
