using System.Text.Json;

namespace Tiptoe.Engine.Content;

/// <summary>Reads content JSON: comments and trailing commas allowed, syntax errors with line and column.</summary>
internal static class JsonFile
{
    /// <summary>The options of every JSON file the engine reads: comments and trailing commas allowed.</summary>
    internal static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 128,
    };

    /// <summary>Parses <paramref name="text"/>; on bad JSON adds one error naming the line and column and returns null.</summary>
    public static JsonDocument? Parse(string text, string file, List<ContentError> errors)
    {
        try
        {
            return JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            errors.Add(new ContentError(file, string.Empty, string.Empty, Describe(e)));
            return null;
        }
    }

    /// <summary>
    /// A syntax error as a person reads it: lines and columns counted from 1, as editors count them
    /// (the parser's own message counts from 0).
    /// </summary>
    public static string Describe(JsonException e)
    {
        var line = (e.LineNumber ?? 0) + 1;
        var column = (e.BytePositionInLine ?? 0) + 1;
        var message = e.Message;
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0)
        {
            message = message[..cut];
        }

        return $"bad JSON at line {line}, column {column}: {message}";
    }

    /// <summary>Reads and parses a file; a missing file, or one that cannot be read, is an error.</summary>
    public static JsonDocument? Read(string fullPath, string file, List<ContentError> errors)
    {
        if (!File.Exists(fullPath))
        {
            errors.Add(new ContentError(file, string.Empty, string.Empty, "file not found"));
            return null;
        }

        string text;
        try
        {
            text = File.ReadAllText(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(new ContentError(file, string.Empty, string.Empty, Unreadable(fullPath, e)));
            return null;
        }

        return Parse(text, file, errors);
    }

    /// <summary>Why a content file could not be read, without the full path the system's message repeats.</summary>
    public static string Unreadable(string fullPath, Exception e)
    {
        if (new FileInfo(fullPath).LinkTarget is { } target && IsLinkLoop(fullPath))
        {
            return LinkLoop(target);
        }

        return "cannot be read: " + e.Message.Replace($" : '{fullPath}'", string.Empty, StringComparison.Ordinal).Replace($"'{fullPath}'", "the file", StringComparison.Ordinal);
    }

    /// <summary>The error of a link that never ends at a file.</summary>
    public static string LinkLoop(string target) => $"a symbolic link (to \"{target}\") that leads round in a loop";

    /// <summary>Whether following the link at <paramref name="path"/> never ends at a file or folder.</summary>
    public static bool IsLinkLoop(string path)
    {
        try
        {
            new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }
}
