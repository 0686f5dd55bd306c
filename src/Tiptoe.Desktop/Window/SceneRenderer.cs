using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using EngineColor = Tiptoe.Engine.Numerics.Color;
using EngineMaterial = Tiptoe.Engine.Rendering.Material;
using EngineMesh = Tiptoe.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Tiptoe.Desktop.Window;

/// <summary>
/// Draws the world through a camera: opaque meshes and bodies lit, then, without depth writes and
/// without culling, blob shadows, translucent meshes from far to near, lines, sprites and particles.
/// </summary>
/// <remarks>
/// The camera's view matrix turns the left-handed world into OpenGL's right-handed view space by
/// mirroring depth, which flips the winding of every triangle on screen: the opaque pass therefore
/// culls the faces OpenGL calls front. Primitive meshes are wound as raylib winds them, which the
/// same mirror turns into the world's clockwise fronts.
/// </remarks>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const float ShadowLift = 0.015f;

    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.25f));

    private readonly LitShader _shader;
    private readonly PrimitiveMeshes _primitives;
    private readonly MeshUploads _uploads;
    private readonly SpriteTextures _sprites;
    private readonly Texture2D _shadow;
    private readonly List<Translucent> _translucent = new();
    private readonly StaticMeshBatches? _batches;
    private Scene? _batchedScene;
    private int[] _batchOrder = Array.Empty<int>();
    private float[] _batchDistance = Array.Empty<float>();
    // A cached delegate: the list's sort with a comparer object makes a delegate on every call.
    private static readonly Comparison<Translucent> FarthestFirst = static (x, y) => y.DistanceSquared.CompareTo(x.DistanceSquared);

    /// <param name="mergeStatic">Whether shapes that stand still are merged into shared meshes (off: each is drawn alone, for comparing the pictures).</param>
    public SceneRenderer(LitShader shader, PrimitiveMeshes primitives, MeshUploads uploads, SpriteTextures sprites, bool mergeStatic)
    {
        _batches = mergeStatic ? new StaticMeshBatches(primitives.Unit) : null;
        _shader = shader;
        _primitives = primitives;
        _uploads = uploads;
        _sprites = sprites;
        _shadow = MakeShadowTexture();
    }

    /// <summary>The soft round texture of the blob shadows.</summary>
    public Texture2D ShadowTexture => _shadow;

    /// <summary>Draws the world as <paramref name="camera"/> sees it, then the debug lines when the debug view is on.</summary>
    public void Draw(Camera camera, bool debugLines)
    {
        var eye = camera.Transform.Position;
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(camera.ViewMatrix));
        Rlgl.EnableDepthTest();
        SetLight(eye);

        Rlgl.SetCullFace(CullFront);
        Rlgl.EnableBackfaceCulling();

        // Opaque colours replace what is behind them: without blending the software renderer need not
        // read the frame back for every pixel, and the result is the same.
        Rlgl.DisableColorBlend();
        _translucent.Clear();
        var viewToClip = camera.ViewMatrix * camera.ProjectionMatrix;

        // Before anything is drawn, so that a shape taken out of its batch this frame is drawn alone.
        UpdateBatches();
        DrawOpaqueMeshes(eye, viewToClip);
        DrawBodies(eye);
        if (_batches != null)
        {
            DrawBatches(_batches, eye, viewToClip);
        }

        // DrawMesh draws at once while rlgl's quads wait in its batch, and rlgl's state calls do not
        // flush it: each batched group is flushed before anything else is drawn or changed.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawShadows();
        Rlgl.DrawRenderBatchActive();
        DrawTranslucent();
        DrawLines(eye);
        DrawSprites(camera);
        DrawParticles(camera);
        Rlgl.DrawRenderBatchActive();
        if (debugLines)
        {
            DrawDebugLines();
        }

        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    private void SetLight(Vector3 eye)
    {
        var light = Light.Main;
        Vector3 direction, color, ambient;
        if (light != null)
        {
            direction = light.Direction;
            color = Rgb(light.color) * light.intensity;
            ambient = Rgb(light.ambientColor);
        }
        else
        {
            direction = DefaultLightDirection;
            color = new Vector3(0.75f);
            ambient = Rgb(Light.DefaultAmbient);
        }

        // The ambient is spread into a brighter sky and a darker ground, so that faces turned away from
        // the light still show their shape.
        _shader.SetLight(direction, color, ambient * 1.2f, ambient * 0.65f, eye);
    }

    private void DrawOpaqueMeshes(Vector3 eye, Matrix4x4 viewToClip)
    {
        var batches = _batches;
        var renderers = MeshRenderer.All;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.HasGeometry || (batches != null && batches.Draws(r)))
            {
                continue;
            }

            var material = r.material;
            var color = material?.color ?? EngineColor.White;
            var world = r.ShapeToWorld;

            // Meshes (the cone, drawn props) change their shape, so only the built-in shapes are tested.
            if (!r.DrawsMesh && !FrustumTest.MayBeSeen(world * viewToClip, FrustumTest.HalfExtent(r.shape)))
            {
                continue;
            }

            if (IsTranslucent(material, color))
            {
                _translucent.Add(new Translucent(Vector3.DistanceSquared(eye, world.Translation), r, null, 0));
                continue;
            }

            if (TryGetMesh(r, out var mesh))
            {
                _shader.SetStripes(material);
                _shader.Draw(mesh, world, ToRl(color), material?.kind == MaterialKind.Unlit, r.DrawsMesh);
            }
        }

        _shader.SetStripes(null);
    }

    /// <summary>Brings the batches up to date: made again when another scene became active, otherwise with every member that changed since taken out.</summary>
    private void UpdateBatches()
    {
        if (_batches == null)
        {
            return;
        }

        var active = GameLoop.Current?.Scenes.Active;
        if (!ReferenceEquals(active, _batchedScene))
        {
            _batchedScene = active;
            _batches.Build(MeshRenderer.All);
        }
        else
        {
            _batches.Refresh();
        }
    }

    /// <summary>Draws the merged static shapes that the camera may see, nearest first.</summary>
    private void DrawBatches(StaticMeshBatches batches, Vector3 eye, in Matrix4x4 viewToClip)
    {
        var list = batches.Batches;
        var count = SortNearestFirst(list, eye);
        for (var i = 0; i < count; i++)
        {
            var batch = list[_batchOrder[i]];
            var centre = (batch.Min + batch.Max) * 0.5f;
            if (FrustumTest.MayBeSeen(Matrix4x4.CreateTranslation(centre) * viewToClip, (batch.Max - batch.Min) * 0.5f)
                && _uploads.TryGet(batch.Mesh, out var mesh))
            {
                _shader.Draw(mesh, Matrix4x4.Identity, RlColor.White, batch.Unlit, false);
            }
        }
    }

    /// <summary>
    /// Orders the batches by how near the eye their boxes come, into <see cref="_batchOrder"/>: what is
    /// drawn first hides what lies behind it from the software renderer's shading. The wide batches
    /// (lawns, whole floors) lie under the cells and go last.
    /// </summary>
    private int SortNearestFirst(IReadOnlyList<StaticMeshBatch> list, Vector3 eye)
    {
        var count = list.Count;
        if (_batchOrder.Length < count)
        {
            _batchOrder = new int[count * 2];
            _batchDistance = new float[count * 2];
        }

        for (var i = 0; i < count; i++)
        {
            var batch = list[i];
            // The wide shapes (lawns, whole floors) lie under the cells: they go last.
            var distance = batch.Wide ? float.MaxValue : Vector3.DistanceSquared(eye, Vector3.Clamp(eye, batch.Min, batch.Max));
            var at = i;
            while (at > 0 && _batchDistance[at - 1] > distance)
            {
                _batchDistance[at] = _batchDistance[at - 1];
                _batchOrder[at] = _batchOrder[at - 1];
                at--;
            }

            _batchDistance[at] = distance;
            _batchOrder[at] = i;
        }

        return count;
    }

    private void DrawBodies(Vector3 eye)
    {
        var bodies = BodyMesh.All;
        for (var b = 0; b < bodies.Count; b++)
        {
            var body = bodies[b];
            var material = body.material;
            var baseColor = material?.color ?? EngineColor.White;
            var unlit = material?.kind == MaterialKind.Unlit;
            for (var i = 0; i < body.parts.Count; i++)
            {
                var part = body.parts[i];
                if (part.shape == MeshShape.Custom)
                {
                    continue;
                }

                var color = baseColor * part.color;
                var world = body.PartToWorld(i);
                if (IsTranslucent(material, color))
                {
                    _translucent.Add(new Translucent(Vector3.DistanceSquared(eye, world.Translation), null, body, i));
                    continue;
                }

                _shader.Draw(_primitives.Of(part.shape), world, ToRl(color), unlit, false);
            }
        }
    }

    private void DrawTranslucent()
    {
        if (_translucent.Count == 0)
        {
            return;
        }

        CollectionsMarshal.AsSpan(_translucent).Sort(FarthestFirst);
        for (var i = 0; i < _translucent.Count; i++)
        {
            var t = _translucent[i];
            if (t.Renderer is { } r)
            {
                if (TryGetMesh(r, out var mesh))
                {
                    var material = r.material;
                    var color = material?.color ?? EngineColor.White;
                    _shader.SetStripes(material);
                    _shader.Draw(mesh, r.ShapeToWorld, ToRl(color), material?.kind != MaterialKind.Lit, true);
                    _shader.SetStripes(null);
                }
            }
            else if (t.Body is { } body)
            {
                var part = body.parts[t.Part];
                var material = body.material;
                var color = (material?.color ?? EngineColor.White) * part.color;
                _shader.Draw(_primitives.Of(part.shape), body.PartToWorld(t.Part), ToRl(color), material?.kind != MaterialKind.Lit, true);
            }
        }
    }

    private void DrawShadows()
    {
        Rlgl.SetTexture(_shadow.Id);
        Rlgl.Begin(DrawMode.Quads);
        var renderers = MeshRenderer.All;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.castsShadow || !r.HasGeometry)
            {
                continue;
            }

            var world = r.ShapeToWorld;
            var halfHeight = r.DrawsMesh ? MeshHalfHeight(r.mesh!) : ShapeHalfHeight(r.shape);
            var footprint = 0.5f * MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(), new Vector3(world.M31, world.M32, world.M33).Length());
            var up = new Vector3(world.M21, world.M22, world.M23).Length();
            var ground = world.Translation.Y - (up * halfHeight);
            ShadowQuad(new Vector3(world.Translation.X, ground, world.Translation.Z), footprint * 1.5f, 0.45f);
        }

        var bodies = BodyMesh.All;
        for (var b = 0; b < bodies.Count; b++)
        {
            var body = bodies[b];
            if (body.shadowRadius <= 0f)
            {
                continue;
            }

            // The rig's root may sit at the feet or at the hips: the shadow goes under the lowest part.
            var position = body.Transform.Position;
            var ground = position.Y;
            for (var i = 0; i < body.parts.Count; i++)
            {
                var world = body.PartToWorld(i);
                var up = new Vector3(world.M21, world.M22, world.M23).Length();
                ground = MathF.Min(ground, world.Translation.Y - (up * ShapeHalfHeight(body.parts[i].shape)));
            }

            ShadowQuad(new Vector3(position.X, ground, position.Z), body.shadowRadius, body.shadowOpacity);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void ShadowQuad(Vector3 centre, float radius, float opacity)
    {
        var c = centre + new Vector3(0f, ShadowLift, 0f);
        Rlgl.Color4f(0f, 0f, 0f, Math.Clamp(opacity, 0f, 1f));
        Quad(c + new Vector3(-radius, 0f, -radius), c + new Vector3(-radius, 0f, radius), c + new Vector3(radius, 0f, radius), c + new Vector3(radius, 0f, -radius));
    }

    private void DrawLines(Vector3 eye)
    {
        var lines = LineRenderer.All;
        if (lines.Count == 0)
        {
            return;
        }

        Rlgl.SetTexture(_sprites.White.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var count = line.positionCount;
            if (count < 2)
            {
                continue;
            }

            var color = line.color * (line.material?.color ?? EngineColor.White);
            SetColor(color);
            var half = line.width * 0.5f;
            var segments = line.loop ? count : count - 1;
            for (var i = 0; i < segments; i++)
            {
                var a = line.WorldPosition(i);
                var b = line.WorldPosition((i + 1) % count);
                var along = b - a;
                var side = Vector3.Cross(along, eye - ((a + b) * 0.5f));
                if (side.LengthSquared() < 1e-12f)
                {
                    continue;
                }

                side = Vector3.Normalize(side) * half;
                Quad(a - side, a + side, b + side, b - side);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawSprites(Camera camera)
    {
        var sprites = SpriteRenderer.All;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        for (var i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (s.sprite == null || s.color.A <= 0f)
            {
                continue;
            }

            var texture = _sprites.Get(s.sprite);
            Rlgl.SetTexture(texture.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            SetColor(s.color);
            var t = s.Transform;
            Vector3 topLeft, bottomLeft, bottomRight, topRight;
            if (s.facing == SpriteFacing.Billboard)
            {
                var scale = t.LossyScale;
                var halfRight = right * (s.size.X * scale.X * 0.5f);
                var halfUp = up * (s.size.Y * scale.Y * 0.5f);
                var c = t.Position;
                topLeft = c - halfRight + halfUp;
                bottomLeft = c - halfRight - halfUp;
                bottomRight = c + halfRight - halfUp;
                topRight = c + halfRight + halfUp;
            }
            else
            {
                var hx = s.size.X * 0.5f;
                var hy = s.size.Y * 0.5f;
                topLeft = t.TransformPoint(new Vector3(-hx, hy, 0f));
                bottomLeft = t.TransformPoint(new Vector3(-hx, -hy, 0f));
                bottomRight = t.TransformPoint(new Vector3(hx, -hy, 0f));
                topRight = t.TransformPoint(new Vector3(hx, hy, 0f));
            }

            Quad(topLeft, bottomLeft, bottomRight, topRight);
            Rlgl.End();
        }

        Rlgl.SetTexture(0);
    }

    private void DrawParticles(Camera camera)
    {
        var simulation = GameLoop.Current?.FindSystem<ParticleSimulation>();
        if (simulation == null)
        {
            return;
        }

        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var effects = simulation.Effects;
        for (var e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            var particles = effect.Particles;
            if (particles.Length == 0)
            {
                continue;
            }

            if (effect.shape == ParticleShape.Sphere)
            {
                Rlgl.DrawRenderBatchActive();
                foreach (ref readonly var p in particles)
                {
                    var model = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateTranslation(p.Position);
                    _shader.Draw(_primitives.Sphere, model, ToRl(p.Color), false, false);
                }

                continue;
            }

            Rlgl.SetTexture(_sprites.White.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (ref readonly var p in particles)
            {
                SetColor(p.Color);
                var r = right * (p.Size * 0.5f);
                var u = up * (p.Size * 0.5f);
                Quad(p.Position - r + u, p.Position - r - u, p.Position + r - u, p.Position + r + u);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private static void DrawDebugLines()
    {
        DebugDraw.Collect.Invoke();
        Rlgl.DisableDepthTest();
        var lines = DebugDraw.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            Raylib.DrawLine3D(line.From, line.To, ToRl(line.Color));
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        DebugDraw.Clear();
    }

    private bool TryGetMesh(MeshRenderer r, out RlMesh mesh)
    {
        if (r.mesh is { } engineMesh)
        {
            return _uploads.TryGet(engineMesh, out mesh);
        }

        mesh = _primitives.Of(r.shape);
        return true;
    }

    internal static float ShapeHalfHeight(MeshShape shape) => shape switch
    {
        MeshShape.Cylinder or MeshShape.Capsule => 1f,
        MeshShape.Plane => 0f,
        _ => 0.5f,
    };

    internal static float MeshHalfHeight(EngineMesh mesh)
    {
        var (min, max) = mesh.Bounds;
        return (max.Y - min.Y) * 0.5f;
    }

    private static bool IsTranslucent(EngineMaterial? material, EngineColor color) => EngineMaterial.IsTranslucent(material, color);

    /// <summary>A textured quad, corners in order with the texture's top-left, bottom-left, bottom-right and top-right.</summary>
    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    private static void SetColor(EngineColor c) => Rlgl.Color4f(c.R, c.G, c.B, c.A);

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    public static RlColor ToRl(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    /// <summary>A soft round shadow: dark in the middle, fading to nothing at the rim.</summary>
    private static Texture2D MakeShadowTexture()
    {
        const int side = 64;
        var image = Raylib.GenImageColor(side, side, new RlColor(0, 0, 0, 0));
        var pixels = (RlColor*)image.Data;
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(side * 0.5f)) / (side * 0.5f);
                var a = Math.Clamp(1f - d, 0f, 1f);
                a = a * a * (3f - (2f * a));
                pixels[(y * side) + x] = new RlColor((byte)255, (byte)255, (byte)255, (byte)(a * 255f));
            }
        }

        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    public void Dispose() => Raylib.UnloadTexture(_shadow);

    private readonly record struct Translucent(float DistanceSquared, MeshRenderer? Renderer, BodyMesh? Body, int Part);
}
