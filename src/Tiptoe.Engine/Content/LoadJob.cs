using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Content;

/// <summary>The state of loading one file: its errors and the references to resolve once every object exists.</summary>
internal sealed class LoadJob
{
    public LoadJob(ContentDatabase db) => Db = db;

    public ContentDatabase Db { get; }

    public List<ContentError> Errors { get; } = new();

    /// <summary>The assets the file named (their cache keys), so a refresh knows who to read again when one changes.</summary>
    public HashSet<string> NamedAssets { get; } = new(StringComparer.Ordinal);

    /// <summary>Reference resolutions, run in the order they were found once the whole tree is built.</summary>
    public List<Action> Deferred { get; } = new();

    public void Error(in FieldSite site, string message) =>
        Errors.Add(new ContentError(site.File, site.ObjectPath, site.Field, message));

    public void RunDeferred()
    {
        // Callback entries bind after plain references, so their targets' own fields are set by then.
        for (var i = 0; i < Deferred.Count; i++)
        {
            Deferred[i]();
        }

        Deferred.Clear();
    }
}
