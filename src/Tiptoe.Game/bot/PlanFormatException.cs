/// <summary>A plan file that cannot be read or says something the bot cannot do; the message names the file and the step.</summary>
public sealed class PlanFormatException : Exception
{
    public PlanFormatException(string message)
        : base(message)
    {
    }

    public PlanFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
