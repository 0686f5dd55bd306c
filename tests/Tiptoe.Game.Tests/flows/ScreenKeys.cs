using Tiptoe.Engine.Controls;

namespace Tiptoe.Game.Tests.Flows;

/// <summary>Keys on the screens, pressed as a player taps them.</summary>
internal static class ScreenKeys
{
    /// <summary>One frame with <paramref name="keys"/> held, one with them let go, then <paramref name="settle"/> seconds (a panel's slide).</summary>
    public static void Press(TestWorld w, float settle, params Key[] keys)
    {
        w.Press(keys);
        w.Advance(settle);
    }
}
