/// <summary>Holds the current state and performs transitions.</summary>
public class StateMachine
{
    /// <summary>The current state; absent until <see cref="Initialize"/>.</summary>
    public State CurrentState { get; private set; } = null!;

    /// <summary>Makes <paramref name="defaultState"/> current and enters it; no exit is called.</summary>
    public void Initialize(State defaultState)
    {
        CurrentState = defaultState;
        defaultState.Enter();
    }

    /// <summary>
    /// Exits the current state, makes <paramref name="newState"/> current and enters it. There is no test
    /// for the state being current already: changing to it exits and enters it again, and a change
    /// begun inside an <see cref="State.Enter"/> treats the state being entered as the current one.
    /// </summary>
    public void ChangeState(State newState)
    {
        CurrentState.Exit();
        CurrentState = newState;
        newState.Enter();
    }
}
