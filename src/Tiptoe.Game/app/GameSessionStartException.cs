/// <summary>A launch that cannot go on because an option names something that is not there.</summary>
public sealed class GameSessionStartException : Exception
{
    /// <summary>Makes the exception with a message that says which option and what is missing.</summary>
    public GameSessionStartException(string message)
        : base(message)
    {
    }
}
