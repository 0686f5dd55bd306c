using Tiptoe.Engine.Loop;

namespace Tiptoe.Desktop.Audio;

/// <summary>Feeds the engine's mixed sound to the sound device.</summary>
internal sealed class AudioOutput : IDisposable
{
    private AudioOutput()
    {
    }

    /// <summary>Opens the sound device for <paramref name="loop"/>'s mixer; null (the game runs silent) when there is none. Call after the window exists.</summary>
    public static AudioOutput? TryOpen(GameLoop loop) => null;

    /// <summary>Called once per frame by the window: tops up the device's buffers.</summary>
    public void Update()
    {
    }

    public void Dispose()
    {
    }
}
