namespace Tiptoe.Engine.Controls;

/// <summary>One recorded frame: its input, its real duration and the screen size.</summary>
public readonly record struct InputFrame(InputState State, float FrameSeconds, int ScreenWidth, int ScreenHeight);
