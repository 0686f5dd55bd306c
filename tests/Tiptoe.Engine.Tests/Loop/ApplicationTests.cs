/*
 * Checks that Application, which is static, tells focus listeners about real changes and that a
 * new loop clears the focus and quit state left by the last one.
 */
using Tiptoe.Engine.Loop;

namespace Tiptoe.Engine.Tests.Loop;

public class ApplicationTests
{
    [Fact]
    public void FocusListeners_HearEachChangeOnce_AndANewLoopStartsFocusedWithoutAQuit()
    {
        var heard = new List<bool>();
        Action<bool> listener = heard.Add;
        using (new TestWorld())
        {
            Application.FocusChanged.Add(listener);
            Application.SetFocused(false);
            Application.SetFocused(false);
            Application.SetFocused(true);
            Application.SetFocused(false);
            Application.RequestQuit();
            Assert.True(Application.QuitRequested);
            // Taken off by the same delegate instance, as the listener list outlives this world.
            Application.FocusChanged.Remove(listener);
        }

        // The repeated false is swallowed.
        Assert.Equal(new[] { false, true, false }, heard);
        using var next = new TestWorld();
        Assert.True(Application.IsFocused);
        Assert.False(Application.QuitRequested);
    }
}
