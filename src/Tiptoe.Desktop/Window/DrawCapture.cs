using System.Numerics;
using System.Text.Json;
using Raylib_cs;
using Tiptoe.Engine.Rendering;
using EngineColor = Tiptoe.Engine.Numerics.Color;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Tiptoe.Desktop.Window;

/// <summary>
/// One frame's drawing written down for bench/Tiptoe.Bare (--capture-draws FILE): what a naive program
/// would draw one by one to show the same picture. The world is taken from the scene's objects, not
/// from the renderer's own draws (which merge and skip), so every mesh renderer, body part, blob
/// shadow, sprite and line is one entry, with its geometry, world matrix, colour and the shader's
/// switches; the screens are taken from the canvas renderer's own image and text draws. Textures go
/// beside the file as PNGs, and the shader's source and light go in the file, so the bare program
/// draws with the same shader. Particles and stencil masks are left out.
/// </summary>
internal sealed unsafe class DrawCapture
{
    private readonly List<object> _ui = new();
    private readonly Dictionary<uint, int> _textures = new();
    private readonly List<Texture2D> _textureList = new();
    private readonly Dictionary<(nint, int), int> _meshes = new();
    private readonly List<(RlMesh Mesh, bool Dynamic)> _meshList = new();
    private object? _light;
    private object? _world;

    /// <summary>The capture of the frame being drawn; null on every other frame, so the renderers' hooks cost a null check.</summary>
    public static DrawCapture? Active { get; set; }

    /// <summary>The light the scene shader was given this frame.</summary>
    public void Light(Vector3 direction, Vector3 color, Vector3 sky, Vector3 ground, Vector3 eye) =>
        _light = new { direction = V(direction), color = V(color), sky = V(sky), ground = V(ground), eye = V(eye) };

    /// <summary>A screen image: part of a texture drawn into a rectangle.</summary>
    public void Image(Texture2D texture, Rectangle source, Rectangle dest, RlColor tint) =>
        _ui.Add(new { kind = "image", texture = Texture(texture), source = R(source), dest = R(dest), tint = C(tint) });

    /// <summary>A screen fan of textured quads (x, y, u, v per corner, four corners a quad).</summary>
    public void Quads(Texture2D texture, ReadOnlySpan<Vector4> corners, RlColor tint)
    {
        var flat = new float[corners.Length * 4];
        Flatten(corners, flat);
        _ui.Add(new { kind = "quads", texture = Texture(texture), corners = flat, tint = C(tint) });
    }

    /// <summary>A line of text in the font of <paramref name="baseSize"/> pixels, drawn at <paramref name="size"/>.</summary>
    public void Text(int baseSize, ReadOnlySpan<int> codepoints, Vector2 position, float size, RlColor tint) =>
        _ui.Add(new { kind = "text", fontSize = baseSize, codepoints = codepoints.ToArray(), position = new[] { position.X, position.Y }, size, tint = C(tint) });

    /// <summary>Takes down the world as <paramref name="camera"/> sees it, object by object.</summary>
    public void World(Camera camera, PrimitiveMeshes primitives, MeshUploads uploads, Texture2D shadow, SpriteTextures sprites)
    {
        var eye = camera.Transform.Position;
        var opaque = new List<object>();
        var translucent = new List<(float Distance, object Draw)>();
        void Add(RlMesh mesh, bool dynamic, Matrix4x4 world, EngineColor color, bool unlit, bool twoSided, bool isTranslucent)
        {
            var draw = new { mesh = MeshIndex(mesh, dynamic), model = M(world), color = C(SceneRenderer.ToRl(color)), unlit, twoSided };
            if (isTranslucent)
            {
                translucent.Add((Vector3.DistanceSquared(eye, world.Translation), draw));
            }
            else
            {
                opaque.Add(draw);
            }
        }

        var shadows = new List<object>();
        foreach (var r in MeshRenderer.All)
        {
            if (!r.HasGeometry)
            {
                continue;
            }

            var color = r.material?.color ?? EngineColor.White;
            var see = Tiptoe.Engine.Rendering.Material.IsTranslucent(r.material, color);
            RlMesh mesh;
            if (r.mesh is { } custom)
            {
                if (!uploads.TryGet(custom, out mesh))
                {
                    continue;
                }
            }
            else
            {
                mesh = primitives.Of(r.shape);
            }

            var world = r.ShapeToWorld;
            Add(mesh, r.mesh != null, world, color, see ? r.material?.kind != MaterialKind.Lit : r.material?.kind == MaterialKind.Unlit, see || r.DrawsMesh, see);
            if (r.castsShadow)
            {
                var halfHeight = r.mesh is { } m ? SceneRenderer.MeshHalfHeight(m) : SceneRenderer.ShapeHalfHeight(r.shape);
                var footprint = 0.5f * MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(), new Vector3(world.M31, world.M32, world.M33).Length());
                var up = new Vector3(world.M21, world.M22, world.M23).Length();
                shadows.Add(Shadow(new Vector3(world.Translation.X, world.Translation.Y - (up * halfHeight), world.Translation.Z), footprint * 1.5f, 0.45f));
            }
        }

        foreach (var body in BodyMesh.All)
        {
            var baseColor = body.material?.color ?? EngineColor.White;
            var ground = body.Transform.Position.Y;
            for (var i = 0; i < body.parts.Count; i++)
            {
                var part = body.parts[i];
                var world = body.PartToWorld(i);
                ground = MathF.Min(ground, world.Translation.Y - (new Vector3(world.M21, world.M22, world.M23).Length() * SceneRenderer.ShapeHalfHeight(part.shape)));
                if (part.shape == MeshShape.Custom)
                {
                    continue;
                }

                var color = baseColor * part.color;
                var see = Tiptoe.Engine.Rendering.Material.IsTranslucent(body.material, color);
                Add(primitives.Of(part.shape), false, world, color, see ? body.material?.kind != MaterialKind.Lit : body.material?.kind == MaterialKind.Unlit, see, see);
            }

            if (body.shadowRadius > 0f)
            {
                shadows.Add(Shadow(new Vector3(body.Transform.Position.X, ground, body.Transform.Position.Z), body.shadowRadius, body.shadowOpacity));
            }
        }

        var quads = new List<object>();
        var white = Texture(sprites.White.Texture);
        foreach (var line in LineRenderer.All)
        {
            var count = line.positionCount;
            var color = line.color * (line.material?.color ?? EngineColor.White);
            var segments = line.loop ? count : count - 1;
            for (var i = 0; count >= 2 && i < segments; i++)
            {
                var a = line.WorldPosition(i);
                var b = line.WorldPosition((i + 1) % count);
                var side = Vector3.Cross(b - a, eye - ((a + b) * 0.5f));
                if (side.LengthSquared() >= 1e-12f)
                {
                    side = Vector3.Normalize(side) * (line.width * 0.5f);
                    quads.Add(Quad(white, color, a - side, a + side, b + side, b - side));
                }
            }
        }

        var right = camera.Transform.Right;
        var upward = camera.Transform.Up;
        foreach (var s in SpriteRenderer.All)
        {
            if (s.sprite == null || s.color.A <= 0f)
            {
                continue;
            }

            var texture = Texture(sprites.Get(s.sprite).Texture);
            var t = s.Transform;
            if (s.facing == SpriteFacing.Billboard)
            {
                var halfRight = right * (s.size.X * t.LossyScale.X * 0.5f);
                var halfUp = upward * (s.size.Y * t.LossyScale.Y * 0.5f);
                var c = t.Position;
                quads.Add(Quad(texture, s.color, c - halfRight + halfUp, c - halfRight - halfUp, c + halfRight - halfUp, c + halfRight + halfUp));
            }
            else
            {
                var hx = s.size.X * 0.5f;
                var hy = s.size.Y * 0.5f;
                quads.Add(Quad(texture, s.color, t.TransformPoint(new Vector3(-hx, hy, 0f)), t.TransformPoint(new Vector3(-hx, -hy, 0f)), t.TransformPoint(new Vector3(hx, -hy, 0f)), t.TransformPoint(new Vector3(hx, hy, 0f))));
            }
        }

        _world = new
        {
            clear = C(SceneRenderer.ToRl(camera.clearColor)),
            projection = M(camera.ProjectionMatrix),
            view = M(camera.ViewMatrix),
            opaque,
            shadowTexture = Texture(shadow),
            shadows,
            translucent = translucent.OrderByDescending(t => t.Distance).Select(t => t.Draw).ToList(),
            quads,
        };
    }

    /// <summary>Writes the capture to <paramref name="file"/> and its textures into the folder beside it ("FILE.textures").</summary>
    public void Write(string file, string fontFile)
    {
        var folder = file + ".textures";
        Directory.CreateDirectory(folder);
        var textures = new List<string>();
        for (var i = 0; i < _textureList.Count; i++)
        {
            var image = Raylib.LoadImageFromTexture(_textureList[i]);
            var name = $"{i}.png";
            Raylib.ExportImage(image, Path.Combine(folder, name));
            Raylib.UnloadImage(image);
            textures.Add(Path.Combine(Path.GetFileName(folder), name));
        }

        var capture = new
        {
            width = Raylib.GetScreenWidth(),
            height = Raylib.GetScreenHeight(),
            vertexShader = LitShader.VertexSource,
            fragmentShader = LitShader.FragmentSource,
            font = Path.GetFullPath(fontFile),
            textures,
            meshes = _meshList.Select(m => MeshData(m.Mesh, m.Dynamic)).ToList(),
            light = _light,
            world = _world,
            ui = _ui,
        };
        using var stream = File.Create(file);
        JsonSerializer.Serialize(stream, capture);
    }

    private int Texture(Texture2D texture)
    {
        if (!_textures.TryGetValue(texture.Id, out var index))
        {
            index = _textureList.Count;
            _textures.Add(texture.Id, index);
            _textureList.Add(texture);
        }

        return index;
    }

    private int MeshIndex(RlMesh mesh, bool dynamic)
    {
        // A custom mesh's copy is keyed by its buffers and its triangle count, which change with its shape.
        var key = ((nint)mesh.Vertices, mesh.TriangleCount);
        if (!_meshes.TryGetValue(key, out var index))
        {
            index = _meshList.Count;
            _meshes.Add(key, index);
            _meshList.Add((mesh, dynamic));
        }

        return index;
    }

    private static object MeshData(RlMesh mesh, bool dynamic)
    {
        var indexCount = mesh.Indices == null ? 0 : mesh.TriangleCount * 3;
        var vertexCount = mesh.VertexCount;
        if (mesh.Indices != null)
        {
            // A custom mesh's copy has room to grow; only the vertices its triangles use are needed.
            vertexCount = 0;
            for (var i = 0; i < indexCount; i++)
            {
                vertexCount = Math.Max(vertexCount, mesh.Indices[i] + 1);
            }
        }

        return new
        {
            dynamic,
            vertices = new ReadOnlySpan<float>(mesh.Vertices, vertexCount * 3).ToArray(),
            normals = mesh.Normals == null ? null : new ReadOnlySpan<float>(mesh.Normals, vertexCount * 3).ToArray(),
            colors = mesh.Colors == null ? null : new ReadOnlySpan<byte>(mesh.Colors, vertexCount * 4).ToArray().Select(b => (int)b).ToArray(),
            indices = mesh.Indices == null ? null : new ReadOnlySpan<ushort>(mesh.Indices, indexCount).ToArray().Select(i => (int)i).ToArray(),
        };
    }

    private static object Shadow(Vector3 centre, float radius, float opacity) => new { centre = V(centre), radius, opacity = Math.Clamp(opacity, 0f, 1f) };

    private static object Quad(int texture, EngineColor color, Vector3 a, Vector3 b, Vector3 c, Vector3 d) =>
        new { texture, color = new[] { color.R, color.G, color.B, color.A }, corners = new[] { a.X, a.Y, a.Z, b.X, b.Y, b.Z, c.X, c.Y, c.Z, d.X, d.Y, d.Z } };

    private static void Flatten(ReadOnlySpan<Vector4> corners, float[] into)
    {
        for (var i = 0; i < corners.Length; i++)
        {
            into[(i * 4) + 0] = corners[i].X;
            into[(i * 4) + 1] = corners[i].Y;
            into[(i * 4) + 2] = corners[i].Z;
            into[(i * 4) + 3] = corners[i].W;
        }
    }

    private static float[] V(Vector3 v) => [v.X, v.Y, v.Z];

    private static float[] R(Rectangle r) => [r.X, r.Y, r.Width, r.Height];

    private static int[] C(RlColor c) => [c.R, c.G, c.B, c.A];

    private static float[] M(Matrix4x4 m) => [m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44];
}
