/*
 * Checks how PlayerMovement turns keys and stick into body velocity, facing and the animator's
 * "Speed" value. Each test builds a world and a Kid in it, sets an input frame through Hold or
 * Press, ticks the loop and then reads the Kid's body and animator. The frame is set on the static
 * Input and stays in force over later ticks until another replaces it, so letting go takes an
 * explicit empty frame.
 */
using System.Numerics;
using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;

namespace Tiptoe.Game.Tests.Player;

public class PlayerMovementTests
{
    private sealed class Kid
    {
        public Kid(TestWorld w, float speed = 4f, float rotate = 1f, bool withStick = true)
        {
            if (withStick)
            {
                // The stick has to exist before the player, whose JSON points to it by path. It is
                // a 200 px square centred on (200, 200), so a pointer 100 px from that point means
                // full deflection.
                Stick = w.Build("""
                    { "name": "Canvas", "components": [ { "type": "Canvas", "scaleMode": "ConstantPixelSize" } ],
                      "children": [ { "name": "Stick", "components": [
                          { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0.5, 0.5], "anchoredPosition": [200, 200], "sizeDelta": [200, 200] },
                          { "type": "Image" },
                          { "type": "VirtualStick" } ] } ] }
                    """).Find("Stick")!.GetComponent<VirtualStick>();
            }

            // Registered before the player is built, because its Animator names this controller.
            // The "Speed" parameter is what the tests read back.
            w.AddAsset("test/kid", new AnimatorController { parameters = { new AnimatorParameter { name = "Speed", type = AnimatorParameterType.Float } }, states = { new AnimatorState { name = "Idle" } } });
            // Starts with a comma because it is appended to the last field of the PlayerMovement
            // JSON; without a stick the field is left out.
            var joystick = withStick ? """, "_joystick": "/Canvas/Stick" """ : string.Empty;
            var obj = w.Build($$"""
                { "name": "Kid", "components": [
                    { "type": "Rigidbody", "useGravity": false, "freezeRotation": true },
                    { "type": "CapsuleCollider" },
                    { "type": "Animator", "controller": "test/kid" },
                    { "type": "PlayerMovement", "_moveSpeed": {{speed}}, "_rotateSpeed": {{rotate}}{{joystick}} } ] }
                """);
            Body = obj.GetComponent<Rigidbody>();
            Animator = obj.GetComponent<Animator>();
            Movement = obj.GetComponent<PlayerMovement>();
        }

        public VirtualStick? Stick { get; }

        public Rigidbody Body { get; }

        public Animator Animator { get; }

        public PlayerMovement Movement { get; }
    }

    private static void Hold(params Key[] keys) => Press(keys, null);

    private static void Press(Key[] keys, Vector2? pointer)
    {
        var state = default(InputState);
        foreach (var k in keys)
        {
            state.Keys.Add(k);
        }

        // Without a pointer no button is down either, so a frame of keys alone leaves the stick
        // unpressed.
        if (pointer != null)
        {
            state.Pointer = pointer.Value;
            state.Buttons = PointerButtons.Primary;
        }

        Input.SetFrame(state);
    }

    /// <summary>
    /// Leaves out Y, so that vertical velocity does not count as walking speed.
    /// </summary>
    private static float HorizontalSpeed(Rigidbody b) => new Vector2(b.Velocity.X, b.Velocity.Z).Length();

    [Fact]
    public void DiagonalKeys_MoveAtExactlyTheSpeed_AndTheKeyboardWinsOverTheStick()
    {
        using var w = new TestWorld(buildScenes: 4);
        var kid = new Kid(w);
        Press(new[] { Key.W, Key.D }, new Vector2(200f, 100f)); // stick pulled down, keys up-right
        w.Loop.Tick(0.02f);
        w.Loop.Tick(0.02f);
        // Two keys give a direction of length 1.41, which unnormalised would make 5.66 instead of
        // 4.
        Assert.Equal(4f, HorizontalSpeed(kid.Body), 3);
        Assert.True(kid.Body.Velocity.X > 0f && kid.Body.Velocity.Z > 0f);
        Assert.Equal(1f, kid.Animator.GetFloat("Speed"), 4);
        Assert.Equal(45f, Mathx.EulerAngles(kid.Body.Rotation).Y, 1);
    }

    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.1f, false)]
    [InlineData(0.11f, true)]
    public void StickDeflection_GivesPartialSpeed_AndTurnsOnlyAboveATenth(float deflection, bool turns)
    {
        using var w = new TestWorld(buildScenes: 4);
        var kid = new Kid(w);
        w.Loop.Tick(0.02f);
        // The press begins at the stick's centre with no deflection, and the next frame drags it
        // from there.
        Press(Array.Empty<Key>(), new Vector2(200f, 200f));
        w.Loop.Tick(0.001f);
        Press(Array.Empty<Key>(), new Vector2(200f + (deflection * 100f), 200f)); // right, radius 100 px
        w.Loop.Tick(0.02f);
        w.Loop.Tick(0.02f);
        // A deflection of 0.05 is 5 px and gives 0.2 m/s; 0.1 gives 0.4 m/s and still no turn,
        // while 0.11 gives 0.44 m/s and turns to 90 degrees. The limit itself does not turn.
        Assert.Equal(deflection * 4f, HorizontalSpeed(kid.Body), 3);
        Assert.Equal(deflection, kid.Animator.GetFloat("Speed"), 3);
        Assert.Equal(turns ? 90f : 0f, Mathx.EulerAngles(kid.Body.Rotation).Y, 1);
    }

    [Fact]
    public void ReleasingInput_StopsAtOnce_AndKeepsTheVerticalVelocity()
    {
        using var w = new TestWorld(buildScenes: 4);
        var kid = new Kid(w, withStick: false);
        Hold(Key.Left);
        w.Loop.Tick(0.02f);
        w.Loop.Tick(0.02f);
        // Only Y is changed, and the body has no gravity, so the 2 should survive the release
        // while X and Z drop to zero.
        kid.Body.Velocity = new Vector3(kid.Body.Velocity.X, 2f, kid.Body.Velocity.Z);
        Hold();
        w.Loop.Tick(0.02f);
        Assert.Equal(0f, HorizontalSpeed(kid.Body), 4);
        Assert.Equal(2f, kid.Body.Velocity.Y, 2);
        Assert.Equal(0f, kid.Animator.GetFloat("Speed"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(3f)]
    public void RotateSpeed_IsTheTurnFactorPerStep(float rotate)
    {
        using var w = new TestWorld(buildScenes: 4);
        var kid = new Kid(w, rotate: rotate, withStick: false);
        Hold(Key.D);
        w.Loop.Tick(0.02f);
        var afterOne = Mathx.EulerAngles(kid.Body.Rotation).Y;
        for (var i = 0; i < 10; i++)
        {
            w.Loop.Tick(0.02f);
        }

        var afterMany = Mathx.EulerAngles(kid.Body.Rotation).Y;
        switch (rotate)
        {
            case 0f:
                Assert.Equal((0f, 0f), (afterOne, afterMany));
                break;
            // Each step covers half of the angle that is left: about 45 degrees after one, and
            // after eleven 90 * 0.5^11, or 0.04 degrees, remain.
            case 0.5f:
                Assert.InRange(afterOne, 30f, 60f);
                Assert.InRange(afterMany, 89f, 90.01f);
                break;
            // Factors of 1 and 3 both arrive in one step, so a factor above 1 must not overshoot
            // the target.
            default:
                Assert.Equal(90f, afterOne, 1);
                break;
        }
    }

    /// <summary>
    /// The speed scales only the velocity; facing and "Speed" follow the input, so S still turns to
    /// 180 degrees and reports 1.
    /// </summary>
    [Fact]
    public void SetupSpeedZero_StopsMoving_ButStillTurnsAndReportsTheInput()
    {
        using var w = new TestWorld(buildScenes: 4);
        var kid = new Kid(w, withStick: false);
        kid.Movement.SetupSpeed(0f);
        Hold(Key.S);
        w.Loop.Tick(0.02f);
        Assert.Equal(0f, kid.Movement.MoveSpeed);
        Assert.Equal(0f, HorizontalSpeed(kid.Body), 4);
        Assert.Equal(180f, Mathx.EulerAngles(kid.Body.Rotation).Y, 1);
        Assert.Equal(1f, kid.Animator.GetFloat("Speed"));
    }
}
