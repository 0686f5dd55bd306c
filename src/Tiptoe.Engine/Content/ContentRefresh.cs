namespace Tiptoe.Engine.Content;

/// <summary>What <see cref="ContentDatabase.Refresh"/> did.</summary>
/// <param name="Changed">The assets read again or forgotten (their content paths, in order).</param>
/// <param name="Errors">Why files could not be read again; when the check made before any change found them, <paramref name="Changed"/> is empty and the cache is as it was.</param>
public sealed record ContentRefresh(IReadOnlyList<string> Changed, IReadOnlyList<ContentError> Errors);
