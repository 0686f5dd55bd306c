namespace Tiptoe.Engine.Audio;

/// <summary>The oscillator of a recipe voice.</summary>
public enum Waveform
{
    Sine,
    Triangle,

    /// <summary>A square or pulse wave; its duty cycle sets the width of the high part.</summary>
    Square,
    Saw,

    /// <summary>White noise; notes give only rhythm (filters shape its colour).</summary>
    Noise,
}
