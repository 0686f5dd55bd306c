namespace Tiptoe.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: a paused game (time scale 0) freezes the pose.</summary>
    Normal,

    /// <summary>Real time, for screens that animate while the game is paused.</summary>
    UnscaledTime,
}
