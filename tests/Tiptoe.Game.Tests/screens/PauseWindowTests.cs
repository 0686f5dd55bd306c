/*
 * Checks that showing a pause object stops game time, and that delayed actions wait for that time.
 * Stage builds an inactive pause, an inactive flag and a timer that switches the flag on after 1
 * second. The flag's state therefore tells whether a delay has run out.
 */
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Game.Tests.Screens;

public class PauseWindowTests
{
    private static (SceneObject Pause, SceneObject Flag, Delay Delay) Stage(TestWorld w)
    {
        var objects = w.BuildAll("""
            [
              { "name": "Pause", "active": false, "components": [ { "type": "PauseWindow" } ] },
              { "name": "Flag", "active": false },
              { "name": "Timer", "components": [ { "type": "Delay", "_delay": 1, "_action": [ { "target": "/Flag", "method": "SetActive", "arg": true } ] } ] }
            ]
            """);
        return (objects[0], objects[1], objects[2].GetComponent<Delay>());
    }

    [Fact]
    public void ShowingThePauseStopsTime_AndHidingItAlwaysBringsBackNormalTime()
    {
        using var w = new TestWorld();
        var (pause, _, _) = Stage(w);
        // Starts from half speed to show that hiding the pause sets the scale to 1 and does not
        // bring back the earlier 0.5.
        Time.TimeScale = 0.5f;

        pause.SetActive(true);
        Assert.Equal(0f, Time.TimeScale);
        pause.SetActive(false);

        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void ADelayStartedBeforeThePause_FiresOnlyAfterThePausePlusItsRemainingWait()
    {
        using var w = new TestWorld();
        var (pause, flag, delay) = Stage(w);
        delay.DoSomething();
        w.Advance(0.6f);

        pause.SetActive(true);
        // These 3 seconds must not count. The wait has 0.6 behind it; 0.3 more makes 0.9, still
        // too early, and the last 0.2 makes 1.1.
        w.Advance(3f);
        Assert.False(flag.ActiveSelf);
        pause.SetActive(false);
        w.Advance(0.3f);
        Assert.False(flag.ActiveSelf);
        w.Advance(0.2f);

        Assert.True(flag.ActiveSelf);
    }

    [Fact]
    public void EveryCallWaitsOnItsOwn_AndEnableObjectActivatesItsObject()
    {
        using var w = new TestWorld();
        var (_, flag, delay) = Stage(w);
        var other = w.Build("""{ "name": "Other", "active": false }""");
        // This wait ends at 1.0 and the one started at 0.5 ends at 1.5. The checks at 1.05 and
        // 1.55 would fail if the second call restarted or replaced the first.
        delay.EnableObject(other);
        w.Advance(0.5f);
        delay.DoSomething();
        w.Advance(0.55f);
        Assert.True(other.ActiveSelf);
        Assert.False(flag.ActiveSelf);

        w.Advance(0.5f);
        Assert.True(flag.ActiveSelf);
    }
}
