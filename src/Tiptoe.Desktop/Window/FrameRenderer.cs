using Raylib_cs;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Rendering;

namespace Tiptoe.Desktop.Window;

/// <summary>Draws one frame: the main camera's view of the world, then the screens over it.</summary>
internal sealed class FrameRenderer : IDisposable
{
    private static readonly Color NoCameraColor = new(24, 24, 28, 255);

    private readonly LitShader _shader;
    private readonly PrimitiveMeshes _primitives;
    private readonly MeshUploads _uploads;
    private readonly SpriteTextures _sprites;
    private readonly SceneRenderer _scene;
    private readonly CanvasRenderer _canvases;
    private readonly SnapshotCapture _snapshots;

    /// <param name="mergeStatic">Whether shapes that stand still are drawn merged (see <see cref="SceneRenderer"/>).</param>
    public FrameRenderer(string contentRoot, FontLibrary fonts, bool mergeStatic = true)
    {
        _shader = new LitShader();
        _primitives = new PrimitiveMeshes();
        _uploads = new MeshUploads();
        _sprites = new SpriteTextures(contentRoot, fonts);
        _scene = new SceneRenderer(_shader, _primitives, _uploads, _sprites, mergeStatic);
        _canvases = new CanvasRenderer(_sprites, fonts);
        _snapshots = new SnapshotCapture(_sprites);
        Snapshots.Service = _snapshots;
    }

    /// <summary>Whether the scene shader compiled.</summary>
    public bool IsValid => _shader.IsValid;

    /// <summary>Draws the frame, after BeginDrawing and before the frame is shown.</summary>
    public void Draw()
    {
        if (ContentDatabase.Current is { } content)
        {
            SpritePixels.PrepareLoaded(content);
        }

        var camera = Camera.Main;
        Raylib.ClearBackground(camera != null ? SceneRenderer.ToRl(camera.clearColor) : NoCameraColor);
        if (camera != null)
        {
            _scene.Draw(camera, DebugDraw.Enabled);
            DrawCapture.Active?.World(camera, _primitives, _uploads, _scene.ShadowTexture, _sprites);
        }
        else
        {
            // Nothing to draw the debug lines through; they must not pile up meanwhile.
            DebugDraw.Clear();
        }

        _snapshots.TakePending(worldDrawn: camera != null);
        _canvases.Draw();
        _uploads.EndFrame();
    }

    /// <summary>
    /// After a reload: the textures of sprites whose files were read again (in place, so the same object)
    /// are made afresh. Merged batches follow the new scene by themselves.
    /// </summary>
    public void ContentReloaded(ContentDatabase content, IReadOnlyList<string> changed)
    {
        var paths = new HashSet<string>(changed, StringComparer.Ordinal);
        foreach (var asset in content.LoadedAssets)
        {
            if (asset is Sprite sprite && paths.Contains(sprite.AssetPath))
            {
                _sprites.Release(sprite);
            }
        }
    }

    public void Dispose()
    {
        Snapshots.Service = null;
        _snapshots.Dispose();
        _canvases.Dispose();
        _scene.Dispose();
        _sprites.Dispose();
        _uploads.Dispose();
        _primitives.Dispose();
        _shader.Dispose();
    }
}
