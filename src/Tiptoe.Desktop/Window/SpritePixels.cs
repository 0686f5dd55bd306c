using System.Collections.Concurrent;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Rendering;

namespace Tiptoe.Desktop.Window;

/// <summary>
/// Sprites rasterised ahead of their first draw, in parallel on worker threads: drawn shapes cost
/// tens of milliseconds each, which on the first frame of a scene made a hitch of several hundred. The
/// window starts on the content loaded so far before it opens, and the renderer again whenever more
/// content has been loaded; the texture is still made on the main thread, at the first draw. Sprites
/// with text wait for that draw, because their text is drawn with the window's fonts.
/// </summary>
internal static class SpritePixels
{
    private static readonly ConcurrentDictionary<Sprite, Task<Rasterized>> Pending = new(ReferenceEqualityComparer.Instance);
    private static ContentDatabase? _preparedContent;
    private static int _preparedCount;

    /// <summary>One sprite's pixels and the scale they were drawn at.</summary>
    public sealed record Rasterized(byte[] Pixels, int Width, int Height, float Scale);

    /// <summary>Starts rasterising every sprite of <paramref name="content"/> loaded since the last call.</summary>
    public static void PrepareLoaded(ContentDatabase content)
    {
        if (content == _preparedContent && content.LoadedCount == _preparedCount)
        {
            return;
        }

        _preparedContent = content;
        _preparedCount = content.LoadedCount;
        foreach (var asset in content.LoadedAssets)
        {
            if (asset is Sprite { IsFile: false } sprite && !sprite.shapes.Exists(s => s.kind == SpriteShapeKind.Text) && !Pending.ContainsKey(sprite))
            {
                Pending[sprite] = Task.Run(() =>
                {
                    var scale = SpriteTextures.ScaleOf(sprite);
                    var pixels = SpriteRasterizer.Rasterize(sprite, scale, out var width, out var height);
                    return new Rasterized(pixels, width, height, scale);
                });
            }
        }
    }

    /// <summary>Drops the pixels prepared for <paramref name="sprite"/> (it was edited); its first draw rasterises it as it is then.</summary>
    public static void Forget(Sprite sprite) => Pending.TryRemove(sprite, out _);

    /// <summary>The pixels of <paramref name="sprite"/> if they were prepared (waiting for them if need be); they are handed out once.</summary>
    public static Rasterized? Take(Sprite sprite) => Pending.TryRemove(sprite, out var task) ? task.Result : null;
}
