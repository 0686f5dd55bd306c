namespace Tiptoe.Engine.Services;

/// <summary>
/// The form a counted word takes after a number, by the names the language files use ("one", "few",
/// "many", "other"). Which numbers fall in which form is the language's own rule (<see cref="PluralRules"/>).
/// </summary>
public enum PluralCategory
{
    /// <summary>"zero": a form for nothing, in the languages that have one.</summary>
    Zero,

    /// <summary>"one": 1 in English; 1, 21, 101 in Russian.</summary>
    One,

    /// <summary>"two": a dual form, in the languages that have one.</summary>
    Two,

    /// <summary>"few": 2–4, 22–24 in Russian.</summary>
    Few,

    /// <summary>"many": 0, 5–20, 25–30, 111–114 in Russian.</summary>
    Many,

    /// <summary>"other": every number no other form takes; the form used when a file gives no better one.</summary>
    Other,
}
