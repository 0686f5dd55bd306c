/// <summary>The names of the level-outcome events on the bus.</summary>
public static class GameEvents
{
    public const string win = "win";
    public const string gameOver = "gameOver";
    public const string continueGame = "continueGame";
}
