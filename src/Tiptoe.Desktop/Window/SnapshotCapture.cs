using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tiptoe.Engine.Rendering;

namespace Tiptoe.Desktop.Window;

/// <summary>
/// The window's side of <see cref="Snapshots"/>: after the world of a frame in which snapshots were asked
/// for is drawn (before the screens), the frame is copied into a texture on the GPU, mipmapped, and the
/// middle of it, cut to each snapshot's shape, drawn small into the snapshot's own texture, which then
/// stands for its picture. Nothing is read back to the CPU, so a cutscene does not stutter at its best moment.
/// </summary>
internal sealed partial class SnapshotCapture : ISnapshotService, IDisposable
{
    private const int Texture2DTarget = 0x0DE1;

    private readonly SpriteTextures _sprites;
    private readonly List<Snapshot> _pending = new();
    private readonly HashSet<Snapshot> _held = new(ReferenceEqualityComparer.Instance);

    /// <summary>The frame's copy, kept at the window's size (remade when it changes) with room for its mipmaps.</summary>
    private Texture2D _frame;

    public SnapshotCapture(SpriteTextures sprites)
    {
        _sprites = sprites;
    }

    public void Capture(Snapshot snapshot) => _pending.Add(snapshot);

    public void Release(Snapshot snapshot)
    {
        _pending.Remove(snapshot);
        if (_held.Remove(snapshot))
        {
            _sprites.Release(snapshot.Picture);
        }
    }

    /// <summary>Takes the snapshots asked for in this frame from the world just drawn; without a view (no camera) they stay placeholders.</summary>
    public void TakePending(bool worldDrawn)
    {
        if (_pending.Count == 0)
        {
            return;
        }

        if (worldDrawn)
        {
            CopyFrame(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            foreach (var s in _pending)
            {
                Take(s);
            }
        }

        _pending.Clear();
    }

    private void CopyFrame(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        if (_frame.Id == 0 || _frame.Width != width || _frame.Height != height)
        {
            UnloadFrame();

            // No alpha: what translucent drawing leaves in the frame's alpha must not make the picture see-through.
            _frame = new Texture2D { Id = LoadEmptyTexture(width, height), Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8 };
        }

        Rlgl.EnableTexture(_frame.Id);
        CopyTexSubImage2D(Texture2DTarget, 0, 0, 0, 0, 0, width, height);
        Rlgl.DisableTexture();
        Raylib.GenTextureMipmaps(ref _frame);
        Raylib.SetTextureFilter(_frame, TextureFilter.Trilinear);
    }

    private static unsafe uint LoadEmptyTexture(int width, int height) => Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8, 1);

    private void Take(Snapshot snapshot)
    {
        // The middle of the frame in the snapshot's shape. The copy runs bottom to top like the frame; drawn
        // unflipped into a render texture (which runs the other way) it comes out top to bottom, as sprites do.
        var aspect = (float)snapshot.Width / snapshot.Height;
        float cutWidth = _frame.Width, cutHeight = _frame.Height;
        if (cutWidth / cutHeight > aspect)
        {
            cutWidth = cutHeight * aspect;
        }
        else
        {
            cutHeight = cutWidth / aspect;
        }

        var source = new Rectangle((_frame.Width - cutWidth) / 2f, (_frame.Height - cutHeight) / 2f, cutWidth, cutHeight);
        var target = Raylib.LoadRenderTexture(snapshot.Width, snapshot.Height);
        Raylib.BeginTextureMode(target);
        Raylib.DrawTexturePro(_frame, source, new Rectangle(0, 0, snapshot.Width, snapshot.Height), Vector2.Zero, 0f, Color.White);
        Raylib.EndTextureMode();

        // Only the picture is kept; the framebuffer that drew it (and its depth buffer) goes at once.
        Rlgl.UnloadFramebuffer(target.Id);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        _sprites.Adopt(snapshot.Picture, new SpriteTexture(target.Texture, snapshot.Width / snapshot.Picture.size.X));
        _held.Add(snapshot);
        snapshot.MarkCaptured();
    }

    private void UnloadFrame()
    {
        if (_frame.Id != 0)
        {
            Raylib.UnloadTexture(_frame);
            _frame = default;
        }
    }

    public void Dispose()
    {
        foreach (var s in _held)
        {
            _sprites.Release(s.Picture);
        }

        _held.Clear();
        _pending.Clear();
        UnloadFrame();
    }

    // OpenGL 1.1, exported by libGL itself; rlgl has no copy from the frame into a texture.
    [LibraryImport("libGL.so.1", EntryPoint = "glCopyTexSubImage2D")]
    private static partial void CopyTexSubImage2D(int target, int level, int xOffset, int yOffset, int x, int y, int width, int height);
}
