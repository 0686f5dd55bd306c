/*
 * Checks the order in which StateMachine calls Exit and Enter, using Probe states that write each
 * call to one shared log.
 */
namespace Tiptoe.Game.Tests.Player;

public class StateMachineTests
{
    private sealed class Probe : State
    {
        private readonly string _name;
        private readonly List<string> _log;

        public Probe(string name, List<string> log)
        {
            _name = name;
            _log = log;
        }

        public Action? OnEnter { get; set; }

        public override void Enter()
        {
            _log.Add(_name + ".Enter");
            // Runs after the entry is logged, so whatever a nested change logs comes after this
            // state's own "Enter".
            OnEnter?.Invoke();
        }

        public override void Exit() => _log.Add(_name + ".Exit");
    }

    [Fact]
    public void Initialize_EntersOnce_AndReEnteringTheCurrentState_ExitsAndEntersIt()
    {
        var log = new List<string>();
        var x = new Probe("X", log);
        var machine = new StateMachine();
        machine.Initialize(x);
        Assert.Equal(new[] { "X.Enter" }, log);

        machine.ChangeState(x);
        Assert.Equal(new[] { "X.Enter", "X.Exit", "X.Enter" }, log);
        Assert.Same(x, machine.CurrentState);
    }

    [Fact]
    public void AChangeBegunInsideEnter_ExitsTheStateBeingEntered()
    {
        var log = new List<string>();
        var machine = new StateMachine();
        var c = new Probe("C", log);
        var a = new Probe("A", log);
        var b = new Probe("B", log);
        a.OnEnter = () => machine.ChangeState(b);
        machine.Initialize(c);
        log.Clear();

        machine.ChangeState(a);
        // The nested change exits A, not C, so A must already be the current state when its Enter
        // runs. Once that Enter returns, the outer change must not set A again, or B would be
        // lost.
        Assert.Equal(new[] { "C.Exit", "A.Enter", "A.Exit", "B.Enter" }, log);
        Assert.Same(b, machine.CurrentState);
    }
}
