namespace Tiptoe.Engine.Content;

/// <summary>One content error: the file, the object path and the field it concerns, and what is wrong.</summary>
public readonly record struct ContentError(string File, string ObjectPath, string Field, string Message)
{
    public override string ToString()
    {
        var where = File;
        if (ObjectPath.Length > 0)
        {
            where += " " + ObjectPath;
        }

        if (Field.Length > 0)
        {
            where += " " + Field;
        }

        return $"{where}: {Message}";
    }
}
