/// <summary>The Pro standing still: before its first walk, while it strangles the player and after the level is won.</summary>
public class ProIdleState : State
{
}
