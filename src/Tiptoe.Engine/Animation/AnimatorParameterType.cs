namespace Tiptoe.Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that stays set until a transition whose conditions use it fires, and is then cleared.</summary>
    Trigger,
}
