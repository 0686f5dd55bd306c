/// <summary>A state of a character's machine: enter, exit and a per-frame update, each doing nothing by default.</summary>
public abstract class State
{
    protected State()
    {
    }

    public virtual void Enter()
    {
    }

    public virtual void Exit()
    {
    }

    public virtual void Update()
    {
    }
}
