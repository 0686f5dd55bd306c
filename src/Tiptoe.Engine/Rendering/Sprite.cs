using System.Numerics;
using Tiptoe.Engine.Content;

namespace Tiptoe.Engine.Rendering;

/// <summary>
/// A picture for images and world sprites: either a small vector drawing (a size in pixels and a list
/// of <see cref="shapes"/>) that the host rasterises once, or a PNG file that the host decodes
/// (<see cref="file"/>). Drawings live in content/assets/sprites/NAME.json and are named "sprites/NAME";
/// PNG files are named by their path with the extension ("sprites/photo.png").
/// </summary>
public sealed class Sprite : Asset
{
    /// <summary>Size of the picture in pixels; read from the file for a PNG.</summary>
    public Vector2 size = new(64f, 64f);

    /// <summary>The shapes of a vector drawing, drawn in order.</summary>
    public List<SpriteShape> shapes = new();

    /// <summary>Content path of a PNG file ("sprites/photo.png"); empty for a vector drawing.</summary>
    public string file = string.Empty;

    /// <summary>
    /// Edges that keep their size when the sprite is stretched (nine-slice), in pixels: left, bottom,
    /// right, top. Zero stretches the whole picture.
    /// </summary>
    public Vector4 border;

    /// <summary>Whether the picture comes from a PNG file rather than shapes.</summary>
    public bool IsFile => file.Length > 0;

    /// <summary>Width over height.</summary>
    public float Aspect => size.Y > 0f ? size.X / size.Y : 1f;

    /// <summary>Reads a PNG file's size from its header; the pixels are the host's business.</summary>
    internal static Asset? ImportPng(string contentPath, string fullPath, IList<string> errors)
    {
        Span<byte> header = stackalloc byte[24];
        using (var stream = File.OpenRead(fullPath))
        {
            if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length)
            {
                errors.Add("not a PNG file: too short");
                return null;
            }
        }

        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!header[..8].SequenceEqual(signature) || header[12] != (byte)'I' || header[13] != (byte)'H' || header[14] != (byte)'D' || header[15] != (byte)'R')
        {
            errors.Add("not a PNG file");
            return null;
        }

        var width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[16..]);
        var height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[20..]);
        return new Sprite { file = contentPath, size = new Vector2(width, height) };
    }

    protected internal override void OnLoaded(IList<string> errors)
    {
        if (size.X <= 0f || size.Y <= 0f)
        {
            errors.Add($"sprite size {size.X}x{size.Y} must be positive");
        }

        for (var i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            var needsPoints = s.kind is SpriteShapeKind.Polygon or SpriteShapeKind.Polyline;
            if (needsPoints && s.points.Count < 2)
            {
                errors.Add($"shape {i} ({s.kind}) needs at least two points");
            }
        }
    }
}
