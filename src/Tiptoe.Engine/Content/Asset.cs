namespace Tiptoe.Engine.Content;

/// <summary>
/// A data asset: loaded once per content path from one file and shared by reference by everything
/// that names it.
/// </summary>
public abstract class Asset
{
    /// <summary>The content path the asset was loaded from ("items/banana"); empty for one made in code.</summary>
    public string AssetPath { get; internal set; } = string.Empty;

    /// <summary>Called once after the loader has set the asset's fields; check values and prepare derived data here.</summary>
    /// <param name="errors">Add a message for each content error found.</param>
    protected internal virtual void OnLoaded(IList<string> errors)
    {
    }

    /// <summary>
    /// Called after the asset's file was read again while the game runs and its new values moved in,
    /// fields marked <see cref="RuntimeStateAttribute"/> kept: fit what the game set to the new content here.
    /// </summary>
    protected internal virtual void OnReloaded()
    {
    }

    public override string ToString() => string.IsNullOrEmpty(AssetPath) ? GetType().Name : $"{GetType().Name} {AssetPath}";
}
