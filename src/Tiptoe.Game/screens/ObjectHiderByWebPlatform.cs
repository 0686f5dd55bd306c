using Tiptoe.Engine.Content;
using Tiptoe.Engine.Scenes;

/// <summary>
/// Marks an object that some web platforms must not show. The desktop build is no web platform, so
/// it only carries the list of platform identifiers and leaves the object alone.
/// </summary>
public class ObjectHiderByWebPlatform : Behaviour
{
    [Editable]
    private string[] _platformID = Array.Empty<string>();

    /// <summary>The platforms the object is hidden on.</summary>
    public IReadOnlyList<string> PlatformIDs => _platformID;
}
