/*
 * Checks that a state machine takes IsMoving from the position change seen at a physics step, so
 * it holds its value on frames in between. Walker is a minimal machine with one state, Idle, which
 * writes back to its owner whether AnimationController was set on entry and how often it was
 * updated. The theory ticks the loop by hand, moving the object once by a distance below or above
 * the threshold.
 */
using System.Numerics;
using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Game.Tests.Player;

public class BaseStateMachineTests
{
    public sealed class Walker : BaseStateMachine
    {
        public bool AnimatorSeenOnEnter;
        public int Updates;

        protected override void InitializeStateMachine()
        {
            base.InitializeStateMachine();
            _stateMachine.Initialize(new Idle(this));
        }

        private sealed class Idle : State
        {
            private readonly Walker _owner;

            public Idle(Walker owner) => _owner = owner;

            public override void Enter() => _owner.AnimatorSeenOnEnter = _owner.AnimationController != null;

            public override void Update() => _owner.Updates++;
        }
    }

    [Theory]
    [InlineData(0.000005f, false)]
    [InlineData(0.0001f, true)]
    public void IsMoving_FollowsTheMoveOfTheLastPhysicsStep(float step, bool moving)
    {
        using var w = new TestWorld(buildScenes: 4);
        var obj = new SceneObject("Kid");
        obj.AddComponent<Animator>();
        var walker = obj.AddComponent<Walker>();
        w.Scene.AddRoot(obj);
        w.Loop.Tick(0.02f);
        Assert.True(walker.AnimatorSeenOnEnter);
        Assert.False(walker.IsMoving);

        obj.Transform.Position += new Vector3(step, 0, 0);
        w.Loop.Tick(0.02f);
        Assert.Equal(moving, walker.IsMoving);
        // Two ticks of 0.005 do not complete a 0.02 step; the 0.01 tick after them does, with no
        // move since the last step, so IsMoving drops to false. Idle is updated once per tick,
        // hence 5.
        w.Loop.Tick(0.005f);
        w.Loop.Tick(0.005f);
        Assert.Equal(moving, walker.IsMoving); // frames between two steps see the same value
        w.Loop.Tick(0.01f);
        Assert.False(walker.IsMoving);
        Assert.Equal(5, walker.Updates);
    }
}
