/*
 * Checks the static Input class by handing it hand-built InputState values and reading back axes,
 * keys, buttons, pointer and bindings. A test fills a state, passes it to Input.SetFrame and
 * asserts on the getters, either at once or after the TestWorld has run frames. Two things move
 * the edges, the "went down" and "went up" answers: a further SetFrame, which is compared with the
 * state before it, and a finished frame, which ends them. KeyProbe reads from inside OnUpdate, so
 * tests that use it see what game code would see during a frame.
 */
using System.Numerics;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Tests.Controls;

/// <summary>
/// xUnit builds a new instance for each test case, so each gets its own TestWorld and disposes it
/// afterwards, while Input itself is static and shared between them.
/// </summary>
public sealed class InputTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Starts from default because InputState and its KeySet need no constructor; the adds change
    /// the local value in place. With no arguments it yields a state with nothing held, which is
    /// how the tests release keys.
    /// </summary>
    private static InputState Holding(params Key[] keys)
    {
        var s = default(InputState);
        foreach (var k in keys)
        {
            s.Keys.Add(k);
        }

        return s;
    }

    /// <summary>
    /// Opposite keys cancel rather than the last one winning: Left, Right, Up and S together give 0
    /// on both axes. Two keys for the same way do not add up, so S with Down is -1, not -2. Smooth
    /// and raw readings agree for keys.
    /// </summary>
    [Theory]
    [InlineData(new Key[0], 0f, 0f)]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.Left }, -1f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 1f, 1f)]
    [InlineData(new[] { Key.S, Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new[] { Key.Left, Key.Right, Key.Up, Key.S }, 0f, 0f)]
    [InlineData(new[] { Key.A, Key.Right, Key.W }, 0f, 1f)]
    public void KeyboardAxes_AreMinusOneZeroOrOne_AndZeroWhenBothWaysAreHeld(Key[] keys, float horizontal, float vertical)
    {
        Input.SetFrame(Holding(keys));

        Assert.Equal(horizontal, Input.GetAxisRaw("Horizontal"));
        Assert.Equal(vertical, Input.GetAxisRaw("Vertical"));
        Assert.Equal(horizontal, Input.GetAxis("Horizontal"));
        Assert.Equal(vertical, Input.GetAxis("Vertical"));
    }

    /// <summary>
    /// The smooth results fit a dead zone of 0.2 with the rest stretched to full range: (0.3 - 0.2)
    /// / 0.8 = 0.125 and (0.6 - 0.2) / 0.8 = 0.5, while 0.1 gives 0. The raw reading snaps to a
    /// whole step, still 0 at 0.3 but 1 at 0.6.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f, 0.125f)]
    [InlineData(0.6f, 1f, 0.5f)]
    [InlineData(-1f, -1f, -1f)]
    [InlineData(0.1f, 0f, 0f)]
    public void TheGamepadStick_FeedsTheAxesWhenNoKeyDoes(float stickX, float raw, float smooth)
    {
        var state = default(InputState);
        state.LeftStick = new Vector2(stickX, 0f);
        Input.SetFrame(state);

        Assert.Equal(raw, Input.GetAxisRaw("Horizontal"));
        Assert.Equal(smooth, Input.GetAxis("Horizontal"), 5);

        // The stick value stays in the state, so both sources are present. The result is exactly
        // -1 even with the stick at 0.6, which shows that a key replaces the stick instead of
        // being summed with it.
        state.Keys.Add(Key.A);
        Input.SetFrame(state);
        Assert.Equal(-1f, Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void AnUnknownAxis_Throws()
    {
        var e = Assert.Throws<ArgumentException>(() => Input.GetAxisRaw("Jump"));
        Assert.Contains("Jump", e.Message);
    }

    [Fact]
    public void KeyDownAndUp_HoldForOneFrame_EvenWhenNoNewStateArrives()
    {
        Input.SetFrame(Holding(Key.Space));
        Assert.True(Input.GetKeyDown(Key.Space));
        // Running a frame without a new SetFrame must end the down edge but leave the key held.
        _world.Frames(1);
        Assert.False(Input.GetKeyDown(Key.Space));
        Assert.True(Input.GetKey(Key.Space));

        Input.SetFrame(Holding(Key.Space));
        _world.Frames(1);
        Assert.False(Input.GetKeyDown(Key.Space));

        Input.SetFrame(Holding());
        Assert.True(Input.GetKeyUp(Key.Space));
        Assert.False(Input.GetKey(Key.Space));
        _world.Frames(1);
        Assert.False(Input.GetKeyUp(Key.Space));
    }

    [Fact]
    public void InputSetFromBeforeFrame_IsSeenAsPressedByThatFramesUpdates()
    {
        var seen = new List<bool>();
        var probe = SceneObject.Create("Probe").AddComponent<KeyProbe>();
        probe.Seen = seen;
        var frame = 0;
        // The callback gives F1 with Escape in frames 1 and 3 and F1 alone in frame 2. The state
        // thus changes from frame to frame while F1 stays held, and that must not count as a new
        // press of F1.
        _world.Loop.BeforeFrame.Add(() => Input.SetFrame(++frame == 2 ? Holding(Key.F1) : Holding(Key.F1, Key.Escape)));

        _world.Frames(3);

        Assert.Equal(new[] { true, false, false }, seen);
    }

    /// <summary>
    /// Pressed carries a key that went down and up again between two states, so it is absent from
    /// Keys. Such a tap must report both edges while GetKey stays false, and a following empty
    /// state must not raise a second release.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AKeyTappedWithinOneFrame_IsDownAndUpForThatFrameOnly_WhetherOrNotAStateFollows(bool nextStateArrives)
    {
        var seen = new List<bool>();
        SceneObject.Create("Probe").AddComponent<KeyProbe>().Seen = seen;
        var tap = Holding();
        tap.Pressed.Add(Key.F1);

        Input.SetFrame(tap);
        Assert.True(Input.GetKeyDown(Key.F1));
        Assert.True(Input.GetKeyUp(Key.F1));
        Assert.False(Input.GetKey(Key.F1));
        _world.Frames(1);
        if (nextStateArrives)
        {
            Input.SetFrame(Holding());
        }

        _world.Frames(1);

        // The first entry comes from the frame right after the tap, the second from the next
        // frame, where the edge is gone.
        Assert.Equal(new[] { true, false }, seen);
        Assert.False(Input.GetKeyDown(Key.F1));
        Assert.False(Input.GetKeyUp(Key.F1));
    }

    [Fact]
    public void AKeyTappedWhileHeldAgain_IsDownOnce_AndStillHeld()
    {
        Input.SetFrame(Holding(Key.Space));
        _world.Frames(1);
        // Space is in both Keys and Pressed: it was released and pressed again between the states.
        // Held keys alone would show no change from the state before, so Pressed is what yields
        // the new down edge, and since the key ends up held there is no up edge.
        var again = Holding(Key.Space);
        again.Pressed.Add(Key.Space);

        Input.SetFrame(again);

        Assert.True(Input.GetKeyDown(Key.Space));
        Assert.False(Input.GetKeyUp(Key.Space));
        Assert.True(Input.GetKey(Key.Space));
    }

    /// <summary>
    /// Records, once per update, whether F1 counts as just pressed, so the list has one entry per
    /// frame.
    /// </summary>
    private sealed class KeyProbe : Behaviour
    {
        public List<bool>? Seen;

        protected override void OnUpdate() => Seen?.Add(Input.GetKeyDown(Key.F1));
    }

    [Fact]
    public void PointerAndGamepadButtons_HaveDownAndUpEdges_AndSubmitFollowsEnterOrA()
    {
        var state = default(InputState);
        state.Buttons = PointerButtons.Primary;
        state.Pad = GamepadButtons.A;
        // The pointer is given from the top edge but read from the bottom: with a height of 720, a
        // y of 20 becomes 720 - 20 = 700.
        state.SetPointerFromTop(10, 20, 720);
        Input.SetFrame(state);

        Assert.True(Input.GetPointerDown());
        Assert.False(Input.GetPointerDown(PointerButtons.Secondary));
        Assert.True(Input.GetButtonDown(GamepadButtons.A));
        Assert.True(Input.SubmitDown);
        Assert.Equal(new Vector2(10, 700), Input.PointerPosition);

        // Only the pointer button is let go. Pad button A is still held, so it has no new down
        // edge and SubmitDown turns false.
        state.Buttons = PointerButtons.None;
        Input.SetFrame(state);
        Assert.True(Input.GetPointerUp());
        Assert.False(Input.SubmitDown);
    }

    [Fact]
    public void KeySet_HoldsKeysInBothWords()
    {
        var set = default(KeySet);
        set.Add(Key.A);
        set.Add(Key.KeypadMinus);
        set.Add(Key.F12);
        set.Remove(Key.A);

        // The expected order is not the order of adding, so callers cannot rely on insertion
        // order.
        Assert.Equal(new[] { Key.F12, Key.KeypadMinus }, set.Keys());
        // Guards the test's own premise: a value of 64 or more does not fit the first 64-bit word.
        // Two words cover 0 to 127, so 128 must be refused.
        Assert.True((int)Key.KeypadMinus >= 64);
        Assert.Throws<ArgumentOutOfRangeException>(() => set.Add((Key)128));
    }

    [Fact]
    public void ABoundAxis_ReadsItsOwnKeysAndPadButtons_UntilTheDefaultsComeBack()
    {
        // The first binding drives the axis to 1, the second to -1. Binding replaces the earlier
        // controls altogether, which is why W and DPadDown read 0 below.
        Input.BindAxis("Vertical", new InputBinding(Key.I, Key.Up, GamepadButtons.Y), new InputBinding(Key.K, pad: GamepadButtons.A));

        Input.SetFrame(Holding(Key.I));
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));
        Input.SetFrame(Holding(Key.W));
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));
        // Up is the second key of the positive side and K the key of the negative side, so the two
        // cancel.
        Input.SetFrame(Holding(Key.Up, Key.K));
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));
        var pad = default(InputState);
        pad.Pad = GamepadButtons.A;
        Input.SetFrame(pad);
        Assert.Equal(-1f, Input.GetAxisRaw("Vertical"));
        pad.Pad = GamepadButtons.DPadDown;
        Input.SetFrame(pad);
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));
        Assert.Equal(Key.K, Input.GetAxisBinding("Vertical", positive: false).Key);

        // The other axis keeps its keys.
        Input.SetFrame(Holding(Key.D));
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));

        Input.ResetAxes();
        Input.SetFrame(Holding(Key.W));
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));
        // An axis name that Input does not know is refused, even with empty bindings.
        Assert.Throws<ArgumentException>(() => Input.BindAxis("Sideways", default, default));
    }

    [Fact]
    public void ABinding_IsHeldAndGoesDownByAnyOfItsControls_AndNoneIsNeverHeld()
    {
        var binding = new InputBinding(Key.E, Key.Q, GamepadButtons.X);
        Input.SetFrame(Holding(Key.Q));
        Assert.True(binding.IsHeld);
        Assert.True(binding.WentDown);
        // The same state again, with no frame run in between, already ends the down edge, because
        // the new state is compared with the last one.
        Input.SetFrame(Holding(Key.Q));
        Assert.True(binding.IsHeld);
        Assert.False(binding.WentDown);

        var pad = default(InputState);
        pad.Pad = GamepadButtons.X;
        Input.SetFrame(pad);
        // Q was held until this state, yet the switch to pad button X counts as going down: the
        // edge belongs to the single control, not to the binding as a whole.
        Assert.True(binding.WentDown);
        Assert.False(default(InputBinding).IsHeld);
        // An empty binding must not claim Key.None, or a search for a key's user would match unset
        // slots.
        Assert.False(default(InputBinding).Uses(Key.None));
        // WithKey swaps the first key, E, for R and keeps the second key, Q.
        Assert.True(binding.WithKey(Key.R).Uses(Key.Q));
        Assert.False(binding.WithKey(Key.R).Uses(Key.E));
    }
}
