/// <summary>
/// What a key or gamepad button does in the game: one entry of <see cref="ControlBindings"/>. The ones
/// from <see cref="Menu"/> on are shortcuts of the end screens and the menu that the player cannot
/// change; they are in the table so that a key the player picks cannot take them over.
/// </summary>
public enum GameAction
{
    /// <summary>No action: a key hint with its own fixed key.</summary>
    None = 0,
    MoveUp,
    MoveDown,
    MoveLeft,
    MoveRight,
    Take,
    Pause,
    Overview,
    Restart,
    Item1,
    Item2,
    Item3,
    Item4,
    Item5,
    Item6,
    Item7,
    Item8,
    Item9,
    Menu,
    Next,
    Play,
    Levels,
    Settings,
}
