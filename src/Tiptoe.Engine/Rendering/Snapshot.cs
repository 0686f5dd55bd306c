using System.Numerics;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Rendering;

/// <summary>
/// A small picture of the main camera's view, asked for with <see cref="Snapshots.Request"/>. Its
/// <see cref="Picture"/> is a sprite that images can show at once: a plain placeholder until the host
/// has drawn the frame and put the view into it (never, headless).
/// </summary>
/// <remarks>
/// A snapshot belongs to the scene that was active when it was asked for; it is released (the host
/// frees its picture) when another scene is activated.
/// </remarks>
public sealed class Snapshot
{
    /// <summary>The grey of a picture the host has not filled.</summary>
    public static readonly Color PlaceholderColor = new(0.32f, 0.35f, 0.42f);

    internal Snapshot(string label, int width, int height, Camera? camera, int frame, Scene? scene)
    {
        Label = label;
        Width = width;
        Height = height;
        Camera = camera;
        Frame = frame;
        Scene = scene;
        Picture = new Sprite { size = new Vector2(width, height) };
        Picture.shapes.Add(new SpriteShape { kind = SpriteShapeKind.Rect, size = Picture.size, fill = PlaceholderColor });
    }

    /// <summary>What the snapshot is of, as the caller named it (for logs and tests).</summary>
    public string Label { get; }

    /// <summary>Size of the picture in pixels.</summary>
    public int Width { get; }

    /// <summary>Size of the picture in pixels.</summary>
    public int Height { get; }

    /// <summary>The camera whose view was asked for (the main camera then); null when there was none.</summary>
    public Camera? Camera { get; }

    /// <summary>The frame (<see cref="Loop.Time.FrameCount"/>) in which it was asked for: the host takes the view drawn after that frame.</summary>
    public int Frame { get; }

    /// <summary>The picture to show; the host replaces what it looks like, never the object.</summary>
    public Sprite Picture { get; }

    /// <summary>Whether the host has put the camera's view into the picture.</summary>
    public bool IsCaptured { get; private set; }

    /// <summary>Whether it has been let go with its scene.</summary>
    public bool IsReleased { get; internal set; }

    internal Scene? Scene { get; }

    /// <summary>Called by the host once the picture shows the camera's view.</summary>
    public void MarkCaptured() => IsCaptured = true;
}
