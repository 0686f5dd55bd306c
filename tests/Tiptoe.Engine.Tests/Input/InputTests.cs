/*
 * Checks the static Input class of the Tiptoe.Engine.Input namespace: axes from keys and stick,
 * one-frame edges, pointer, pad buttons and the KeySet type. Tests build an InputState, submit it
 * with SetFrame and read the getters, running TestWorld frames where the timing of an edge
 * matters. Input keeps its state in statics, so it is reset both before and after a test.
 */
using System.Numerics;
using Tiptoe.Engine.Input;
using Tiptoe.Engine.Scenes;
using PlayerInput = Tiptoe.Engine.Input.Input;

namespace Tiptoe.Engine.Tests.Input;

/// <summary>
/// The alias PlayerInput is needed because, inside this namespace, the plain name Input means the
/// namespace Tiptoe.Engine.Tests.Input and not the class.
/// </summary>
public sealed class InputTests : IDisposable
{
    private readonly TestWorld _world = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the world already exists when the
    /// input is reset.
    /// </summary>
    public InputTests() => PlayerInput.Reset();

    /// <summary>
    /// The world goes first, and the reset after it clears whatever the test left in the statics.
    /// </summary>
    public void Dispose()
    {
        _world.Dispose();
        PlayerInput.Reset();
    }

    /// <summary>
    /// The adds change a local value that starts out empty, so calling this without keys gives the
    /// state used for letting go of everything.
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
    /// The axis is the sum of two ways, each counted once: A, Right and W give -1 + 1 = 0 across
    /// and 1 up, and S with Down still gives -1.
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
        PlayerInput.SetFrame(Holding(keys));

        Assert.Equal(horizontal, PlayerInput.GetAxisRaw("Horizontal"));
        Assert.Equal(vertical, PlayerInput.GetAxisRaw("Vertical"));
        Assert.Equal(horizontal, PlayerInput.GetAxis("Horizontal"));
        Assert.Equal(vertical, PlayerInput.GetAxis("Vertical"));
    }

    /// <summary>
    /// The third argument is compared to five decimals because the smooth value is computed: 0.3
    /// gives (0.3 - 0.2) / 0.8 = 0.125. The raw value changes from 0 to 1 somewhere between 0.3 and
    /// 0.6.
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
        PlayerInput.SetFrame(state);

        Assert.Equal(raw, PlayerInput.GetAxisRaw("Horizontal"));
        Assert.Equal(smooth, PlayerInput.GetAxis("Horizontal"), 5);

        // Adds a key pointing left while the stick keeps its value; the full -1 shows the key
        // taking precedence.
        state.Keys.Add(Key.A);
        PlayerInput.SetFrame(state);
        Assert.Equal(-1f, PlayerInput.GetAxis("Horizontal"));
    }

    [Fact]
    public void AnUnknownAxis_Throws()
    {
        var e = Assert.Throws<ArgumentException>(() => PlayerInput.GetAxisRaw("Jump"));
        Assert.Contains("Jump", e.Message);
    }

    [Fact]
    public void KeyDownAndUp_HoldForOneFrame_EvenWhenNoNewStateArrives()
    {
        PlayerInput.SetFrame(Holding(Key.Space));
        Assert.True(PlayerInput.GetKeyDown(Key.Space));
        _world.Frames(1);
        Assert.False(PlayerInput.GetKeyDown(Key.Space));
        Assert.True(PlayerInput.GetKey(Key.Space));

        PlayerInput.SetFrame(Holding(Key.Space));
        _world.Frames(1);
        Assert.False(PlayerInput.GetKeyDown(Key.Space));

        // Submitting an empty state produces the up edge at once, before a frame runs. The frame
        // that follows then ends it.
        PlayerInput.SetFrame(Holding());
        Assert.True(PlayerInput.GetKeyUp(Key.Space));
        Assert.False(PlayerInput.GetKey(Key.Space));
        _world.Frames(1);
        Assert.False(PlayerInput.GetKeyUp(Key.Space));
    }

    [Fact]
    public void InputSetFromBeforeFrame_IsSeenAsPressedByThatFramesUpdates()
    {
        var seen = new List<bool>();
        var probe = SceneObject.Create("Probe").AddComponent<KeyProbe>();
        probe.Seen = seen;
        var frame = 0;
        // Escape comes and goes, so successive states differ while F1 stays down. Only the first
        // frame may report F1 as pressed, and it does so although the state arrives as late as
        // BeforeFrame.
        _world.Loop.BeforeFrame.Add(() => PlayerInput.SetFrame(++frame == 2 ? Holding(Key.F1) : Holding(Key.F1, Key.Escape)));

        _world.Frames(3);

        Assert.Equal(new[] { true, false, false }, seen);
    }

    /// <summary>
    /// Samples the F1 down edge from within an update, the moment at which behaviours read input.
    /// </summary>
    private sealed class KeyProbe : Behaviour
    {
        public List<bool>? Seen;

        protected override void OnUpdate() => Seen?.Add(PlayerInput.GetKeyDown(Key.F1));
    }

    [Fact]
    public void PointerAndGamepadButtons_HaveDownAndUpEdges_AndSubmitFollowsEnterOrA()
    {
        var state = default(InputState);
        state.Buttons = PointerButtons.Primary;
        state.Pad = GamepadButtons.A;
        // A y of 20 measured from the top of a 720 high area reads back as 700, measured from the
        // bottom.
        state.SetPointerFromTop(10, 20, 720);
        PlayerInput.SetFrame(state);

        Assert.True(PlayerInput.GetPointerDown());
        Assert.False(PlayerInput.GetPointerDown(PointerButtons.Secondary));
        Assert.True(PlayerInput.GetButtonDown(GamepadButtons.A));
        Assert.True(PlayerInput.SubmitDown);
        Assert.Equal(new Vector2(10, 700), PlayerInput.PointerPosition);

        // The pad state is left as it was, so A is held but no longer newly down, and SubmitDown
        // must follow the edge and not the hold.
        state.Buttons = PointerButtons.None;
        PlayerInput.SetFrame(state);
        Assert.True(PlayerInput.GetPointerUp());
        Assert.False(PlayerInput.SubmitDown);
    }

    [Fact]
    public void KeySet_HoldsKeysInBothWords()
    {
        var set = default(KeySet);
        set.Add(Key.A);
        set.Add(Key.KeypadMinus);
        set.Add(Key.F12);
        set.Remove(Key.A);

        Assert.Equal(new[] { Key.F12, Key.KeypadMinus }, set.Keys());
        // Makes sure KeypadMinus really lies past the first 64 values, as the test would otherwise
        // not reach the second word.
        Assert.True((int)Key.KeypadMinus >= 64);
        Assert.Throws<ArgumentOutOfRangeException>(() => set.Add((Key)128));
    }
}
