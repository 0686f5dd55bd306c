namespace Tiptoe.Engine.Services;

/// <summary>One language of the game: its name ("English"), its code ("en") and its phrases by name.</summary>
public sealed class Language
{
    public Language(string name, string code, IReadOnlyDictionary<string, string> phrases)
    {
        Name = name;
        Code = code;
        Phrases = phrases;
    }

    public string Name { get; }

    public string Code { get; }

    public IReadOnlyDictionary<string, string> Phrases { get; }
}
