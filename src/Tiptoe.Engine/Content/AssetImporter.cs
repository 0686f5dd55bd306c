namespace Tiptoe.Engine.Content;

/// <summary>Makes an asset from a content file that is not JSON (a PNG sprite, say), by its extension.</summary>
/// <param name="contentPath">The content path with its extension ("sprites/coin.png").</param>
/// <param name="fullPath">The file on disk.</param>
/// <param name="errors">Add a message for each problem found.</param>
public delegate Asset? AssetImporter(string contentPath, string fullPath, IList<string> errors);
