/*
 * Replays one captured frame in a raylib window and times it. Main reads the capture's JSON, opens
 * a window of the captured size and builds a Scene, whose constructor turns the JSON into GPU
 * resources and draw lists; after that the loop only calls Scene.Draw, flushes, swaps and records
 * milliseconds for Report. Meshes and textures are referred to by their index in the capture, so
 * the loading order must stay as it is. The Scene needs an open window from its constructor
 * through Unload, which is why Main closes the window last.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Raylib_cs;

namespace Tiptoe.Bare;

/// <summary>
/// Draws a frame the game captured (its --capture-draws file) over and over as a plain Raylib-cs
/// program would: every object with its own DrawMesh and its own uniforms, every shadow, sprite and
/// line quad on its own, the screens' images and texts with raylib's own calls; the game's shader and
/// light, the same camera. Prints the game's frame-statistics line, so the report reads both alike.
/// Usage: Tiptoe.Bare CAPTURE [--frames N] [--frame-stats N] [--screenshot FILE].
/// </summary>
internal static unsafe class Program
{
    /// <summary>
    /// These two are rlgl's cull mode numbers, passed to Rlgl.SetCullFace: the face named is the
    /// one dropped, not the one kept.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;
    /// <summary>
    /// Height in world units added to a shadow's centre. A quad lying exactly in the surface below
    /// it would fight with that surface in the depth test and flicker.
    /// </summary>
    private const float ShadowLift = 0.015f;

    private static int Main(string[] args)
    {
        if (args.Length == 0 || !File.Exists(args[0]))
        {
            Console.Error.WriteLine("Tiptoe.Bare: name a capture file written by the game's --capture-draws");
            return 2;
        }

        var frames = Option(args, "--frames") ?? 600;
        var window = Option(args, "--frame-stats") ?? 300;
        // Gives the argument after --screenshot, or null when the option is absent or stands last;
        // null means no picture is written.
        var screenshot = args.SkipWhile(a => a != "--screenshot").Skip(1).FirstOrDefault();
        using var document = JsonDocument.Parse(File.ReadAllBytes(args[0]));
        var root = document.RootElement;
        // The window takes the captured size because the screen draws hold positions in pixels of
        // that frame.
        var width = root.GetProperty("width").GetInt32();
        var height = root.GetProperty("height").GetInt32();
        // raylib writes its log to standard output as well, so its information lines would
        // otherwise mix with the statistics.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Tiptoe.Bare");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Tiptoe.Bare: the window could not be opened");
            return 1;
        }

        try
        {
            // Texture names are resolved against the capture's folder. GetFullPath comes first so
            // that a bare file name still yields a directory.
            var scene = new Scene(root, Path.GetDirectoryName(Path.GetFullPath(args[0]))!);
            var times = new List<double>();
            var clock = Stopwatch.StartNew();
            for (var frame = 1; frame <= frames; frame++)
            {
                var start = clock.Elapsed.TotalMilliseconds;
                Raylib.BeginDrawing();
                scene.Draw();
                if (frame == frames && screenshot != null)
                {
                    // Read before the swap, while the finished picture is still in the back
                    // buffer. Scene.Draw ends with a flush, so no batched screen draw is missing
                    // from it.
                    var image = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(image, screenshot);
                    Raylib.UnloadImage(image);
                }

                // Flush, swap and poll stand in for EndDrawing, which would also apply raylib's
                // own frame timing. The swap lies inside the measured span, so a wait for the
                // display there counts as frame time.
                Rlgl.DrawRenderBatchActive();
                Raylib.SwapScreenBuffer();
                Raylib.PollInputEvents();
                times.Add(clock.Elapsed.TotalMilliseconds - start);
                // Each full window is reported and then dropped, so the windows don't overlap. A
                // remainder is not printed: 700 frames with a window of 300 give two reports and
                // leave 100 frames out. A window of zero or less never matches, as the count is at
                // least 1 here.
                if (times.Count == window)
                {
                    Report(times, width, height);
                    times.Clear();
                }
            }

            scene.Unload();
        }
        finally
        {
            Raylib.CloseWindow();
        }

        return 0;
    }

    /// <summary>
    /// Reads the whole number after the first occurrence of the name. Null, when the name is absent
    /// or has nothing after it, lets the caller's default apply; text that is no integer makes
    /// int.Parse throw.
    /// </summary>
    private static int? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : null;
    }

    private static void Report(List<double> times, int width, int height)
    {
        var sorted = times.Order().ToList();
        // Percentile by linear interpolation between the two nearest sorted times. With 300 times,
        // p = 0.9 gives position 269.1, so the result is element 269 plus a tenth of the step to
        // element 270. The cap on high keeps p = 1 inside the list, which must not be empty.
        double At(double p)
        {
            var position = p * (sorted.Count - 1);
            var low = (int)Math.Floor(position);
            var high = Math.Min(low + 1, sorted.Count - 1);
            return sorted[low] + ((sorted[high] - sorted[low]) * (position - low));
        }

        Console.WriteLine(FormattableString.Invariant($"frame time over {sorted.Count} frames at {width}x{height}: median {At(0.5):0.00} ms, 90th percentile {At(0.9):0.00} ms, worst {sorted[^1]:0.00} ms"));
    }

    /// <summary>The captured frame, uploaded: meshes, textures, fonts, shader, and the lists of what to draw.</summary>
    private sealed class Scene
    {
        private readonly Shader _shader;
        /// <summary>
        /// Shared by all mesh draws: DrawMeshes overwrites its albedo colour before each one, so no
        /// colour carries over by intent.
        /// </summary>
        private Material _material;
        private readonly int _unlit;
        private readonly int _twoSided;
        private readonly List<Mesh> _meshes = new();
        /// <summary>
        /// Runs parallel to _meshes: entry i tells whether mesh i is sent to the GPU again each
        /// frame. Add to both lists together.
        /// </summary>
        private readonly List<bool> _dynamic = new();
        private readonly List<Texture2D> _textures = new();
        /// <summary>
        /// Keyed by the pixel size the font was rasterised at, which is the FontSize of the text
        /// draws that look it up.
        /// </summary>
        private readonly Dictionary<int, Font> _fonts = new();
        private readonly List<UiDraw> _ui;
        private readonly (int Location, Vector3 Value)[] _light;
        private readonly List<MeshDraw> _opaque;
        private readonly List<MeshDraw> _translucent;
        private readonly List<(Vector3 Centre, float Radius, float Opacity)> _shadows = new();
        private readonly List<(int Texture, Vector4 Color, Vector3[] Corners)> _quads = new();
        private readonly Color _clear;
        private readonly Matrix4x4 _projection;
        private readonly Matrix4x4 _view;
        private readonly int _shadowTexture;

        public Scene(JsonElement root, string folder)
        {
            _ui = root.GetProperty("ui").EnumerateArray().Select(UiDraw.Read).ToList();
            _shader = Raylib.LoadShaderFromMemory(root.GetProperty("vertexShader").GetString(), root.GetProperty("fragmentShader").GetString());
            // Starts from raylib's default material for its allocated maps and only swaps in the
            // captured shader, so DrawMesh runs that shader.
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
            _unlit = Raylib.GetShaderLocation(_shader, "unlit");
            _twoSided = Raylib.GetShaderLocation(_shader, "twoSided");
            var light = root.GetProperty("light");
            // Pairs each captured light value with the location of its uniform. The last arm of
            // the switch serves "eye"; a name added to the array needs an arm of its own, or it
            // would be sent to eyePosition.
            _light = new[] { "direction", "color", "sky", "ground", "eye" }
                .Select(n => (Raylib.GetShaderLocation(_shader, n switch { "direction" => "lightDirection", "color" => "lightColor", "sky" => "skyColor", "ground" => "groundColor", _ => "eyePosition" }), V3(light.GetProperty(n))))
                .ToArray();
            foreach (var m in root.GetProperty("meshes").EnumerateArray())
            {
                _meshes.Add(Upload(m));
                _dynamic.Add(m.GetProperty("dynamic").GetBoolean());
            }

            foreach (var t in root.GetProperty("textures").EnumerateArray())
            {
                // Mipmapped and filtered as the game's sprite textures are.
                var image = Raylib.LoadImage(Path.Combine(folder, t.GetString()!));
                // The mip levels have to exist in the image before the upload, since trilinear
                // filtering blends between them. The image can go right after, as the texture has
                // its own copy on the GPU.
                Raylib.ImageMipmaps(ref image);
                var texture = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                _textures.Add(texture);
            }

            // Unlike the textures, this path is used as it stands, so a relative one is resolved
            // against the working directory, not the capture's folder.
            var fontFile = root.GetProperty("font").GetString()!;
            foreach (var size in root.GetProperty("ui").EnumerateArray().Where(u => u.GetProperty("kind").GetString() == "text").GroupBy(u => u.GetProperty("fontSize").GetInt32()))
            {
                // Collects the characters of all texts of one size, so each font is loaded once
                // with just the glyphs it needs. Texts "ab" and "bc" at one size give a, b, c and
                // the space.
                var codepoints = size.SelectMany(u => u.GetProperty("codepoints").EnumerateArray().Select(c => c.GetInt32())).Append(' ').Distinct().ToArray();
                _fonts[size.Key] = Raylib.LoadFontEx(fontFile, size.Key, codepoints, codepoints.Length);
            }

            var world = root.GetProperty("world");
            _clear = Rgba(world.GetProperty("clear"));
            _projection = M(world.GetProperty("projection"));
            _view = M(world.GetProperty("view"));
            _opaque = world.GetProperty("opaque").EnumerateArray().Select(MeshDraw.Read).ToList();
            _translucent = world.GetProperty("translucent").EnumerateArray().Select(MeshDraw.Read).ToList();
            _shadowTexture = world.GetProperty("shadowTexture").GetInt32();
            foreach (var s in world.GetProperty("shadows").EnumerateArray())
            {
                _shadows.Add((V3(s.GetProperty("centre")), s.GetProperty("radius").GetSingle(), s.GetProperty("opacity").GetSingle()));
            }

            foreach (var q in world.GetProperty("quads").EnumerateArray())
            {
                var c = Floats(q.GetProperty("corners"));
                var color = Floats(q.GetProperty("color"));
                _quads.Add((q.GetProperty("texture").GetInt32(), new Vector4(color[0], color[1], color[2], color[3]), Enumerable.Range(0, 4).Select(i => new Vector3(c[i * 3], c[(i * 3) + 1], c[(i * 3) + 2])).ToArray()));
            }
        }

        public void Draw()
        {
            Raylib.ClearBackground(_clear);
            for (var i = 0; i < _meshes.Count; i++)
            {
                if (_dynamic[i])
                {
                    // The game writes a changing mesh (the vision cone) again every frame; so does this.
                    var mesh = _meshes[i];
                    // Sends the mesh's own CPU arrays, which stay allocated after the upload. The
                    // data is unchanged; the point is the cost of the transfer. A dynamic mesh
                    // therefore needs normals in the capture.
                    Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, (ReadOnlySpan<Vector3>)mesh.VerticesAs<Vector3>(), 0);
                    Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexNormals, (ReadOnlySpan<Vector3>)mesh.NormalsAs<Vector3>(), 0);
                }
            }

            // Batched vertices are drawn with the matrices in force at the flush, so anything
            // pending must go out before these change.
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            // Saves the 2D projection; EndMode3D further down pops it again. The two calls must
            // stay paired.
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            // System.Numerics keeps a translation in the last row (M41 to M43), while raylib
            // expects it in the last column. The transpose moves it there, here and for the view
            // and model matrices.
            Rlgl.MultMatrixf(Matrix4x4.Transpose(_projection));
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(_view));
            Rlgl.EnableDepthTest();
            // Uniforms keep their value in the shader program, so setting the light once covers
            // all mesh draws of the frame.
            foreach (var (location, value) in _light)
            {
                Raylib.SetShaderValue(_shader, location, value, ShaderUniformDataType.Vec3);
            }

            // Drops the triangles that appear counter-clockwise on screen, OpenGL's default front
            // faces, and keeps the others. The setting is put back to CullBack after the 3D part.
            Rlgl.SetCullFace(CullFront);
            Rlgl.EnableBackfaceCulling();
            DrawMeshes(_opaque);
            Rlgl.DrawRenderBatchActive();
            // From here to the end of the 3D part, surfaces show from both sides and are tested
            // against the opaque depth without writing their own, so one translucent surface does
            // not hide another drawn later.
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            foreach (var (centre, radius, opacity) in _shadows)
            {
                // The quad lies flat and reaches one radius each way: centre (2, 0, 3) with radius
                // 0.5 covers x 1.5 to 2.5 and z 2.5 to 3.5 at height 0.015.
                var c = centre + new Vector3(0f, ShadowLift, 0f);
                Quad(_shadowTexture, new Vector4(0f, 0f, 0f, opacity), c + new Vector3(-radius, 0f, -radius), c + new Vector3(-radius, 0f, radius), c + new Vector3(radius, 0f, radius), c + new Vector3(radius, 0f, -radius));
            }

            // Quads wait in rlgl's batch while DrawMesh draws at once. Without this flush the
            // shadows would land after the translucent meshes.
            Rlgl.DrawRenderBatchActive();
            DrawMeshes(_translucent);
            foreach (var (texture, color, corners) in _quads)
            {
                Quad(texture, color, corners[0], corners[1], corners[2], corners[3]);
            }

            // The quads must be drawn while depth writing is still off, so the batch is flushed
            // before the state is restored.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.SetCullFace(CullBack);
            Rlgl.EnableBackfaceCulling();
            // Pops the projection pushed above, resets the view to identity and turns the depth
            // test off, which leaves pixel coordinates for DrawScreens.
            Raylib.EndMode3D();
            DrawScreens();
        }

        /// <summary>
        /// Draws in list order, which matters for the translucent list. DrawMesh issues its draw
        /// immediately, so uniforms and colour set just before it apply to that mesh alone.
        /// </summary>
        private void DrawMeshes(List<MeshDraw> draws)
        {
            foreach (var d in draws)
            {
                Raylib.SetShaderValue(_shader, _unlit, d.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
                Raylib.SetShaderValue(_shader, _twoSided, d.TwoSided ? 1f : 0f, ShaderUniformDataType.Float);
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
                Raylib.DrawMesh(_meshes[d.Mesh], _material, Matrix4x4.Transpose(d.Model));
            }
        }

        /// <summary>
        /// Adds one textured quad to rlgl's batch; nothing is drawn until a flush. Corners go round
        /// the edge, with a at texture (0, 0), b at (0, 1), c at (1, 1) and d at (1, 0). Colour
        /// parts are floats from 0 to 1, unlike the byte tints of the screen draws.
        /// </summary>
        private void Quad(int texture, Vector4 color, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            Rlgl.SetTexture(_textures[texture].Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4f(color.X, color.Y, color.Z, color.W);
            Rlgl.TexCoord2f(0f, 0f);
            Rlgl.Vertex3f(a.X, a.Y, a.Z);
            Rlgl.TexCoord2f(0f, 1f);
            Rlgl.Vertex3f(b.X, b.Y, b.Z);
            Rlgl.TexCoord2f(1f, 1f);
            Rlgl.Vertex3f(c.X, c.Y, c.Z);
            Rlgl.TexCoord2f(1f, 0f);
            Rlgl.Vertex3f(d.X, d.Y, d.Z);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        /// <summary>
        /// Relies on EndMode3D having restored the 2D projection. With no depth test, the order of
        /// the list decides what covers what, and culling is off so that quads of either winding
        /// show.
        /// </summary>
        private void DrawScreens()
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            foreach (var u in _ui)
            {
                switch (u.Kind)
                {
                    case "image":
                        Raylib.DrawTexturePro(_textures[u.Texture], u.Source, u.Dest, Vector2.Zero, 0f, u.Tint);
                        break;
                    case "quads":
                        // Four floats per vertex: x, y, then the texture's u and v. Sixteen floats
                        // make a quad, so 32 floats are 8 vertices and 2 quads.
                        var c = u.Corners!;
                        Rlgl.SetTexture(_textures[u.Texture].Id);
                        Rlgl.Begin(DrawMode.Quads);
                        Rlgl.Color4ub(u.Tint.R, u.Tint.G, u.Tint.B, u.Tint.A);
                        for (var i = 0; i + 3 < c.Length; i += 4)
                        {
                            Rlgl.TexCoord2f(c[i + 2], c[i + 3]);
                            Rlgl.Vertex2f(c[i], c[i + 1]);
                        }

                        Rlgl.End();
                        Rlgl.SetTexture(0);
                        break;
                    case "text":
                        // Pins the array, so the garbage collector can't move it while native code
                        // reads the pointer.
                        fixed (int* cp = u.Codepoints)
                        {
                            Raylib.DrawTextCodepoints(_fonts[u.FontSize], cp, u.Codepoints!.Length, u.Position, u.Size, 0f, u.Tint);
                        }

                        break;
                }
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }

        /// <summary>
        /// Must run before the window closes, because freeing GPU objects needs its graphics
        /// context.
        /// </summary>
        public void Unload()
        {
            foreach (var m in _meshes)
            {
                Raylib.UnloadMesh(m);
            }

            foreach (var t in _textures)
            {
                Raylib.UnloadTexture(t);
            }

            foreach (var f in _fonts.Values)
            {
                Raylib.UnloadFont(f);
            }

            Raylib.UnloadShader(_shader);
        }

        /// <summary>
        /// Copies the captured arrays into native memory owned by the mesh and uploads them;
        /// UnloadMesh frees both sides later. Normals, colours and indices are optional and count
        /// as absent when their JSON value is not an array, though the property itself must exist.
        /// </summary>
        private static Mesh Upload(JsonElement m)
        {
            var vertices = Floats(m.GetProperty("vertices"));
            // raylib's indices are 16 bits wide, so an indexed mesh must keep its indices within 0
            // to 65535.
            var indices = m.GetProperty("indices").ValueKind == JsonValueKind.Array ? m.GetProperty("indices").EnumerateArray().Select(i => (ushort)i.GetInt32()).ToArray() : null;
            var vertexCount = vertices.Length / 3;
            // Three indices make a triangle, or three vertices when there are no indices: 12
            // indices give 4 triangles, and so do 36 vertex floats without indices.
            var mesh = new Mesh(vertexCount, indices != null ? indices.Length / 3 : vertexCount / 3);
            mesh.AllocVertices();
            vertices.AsSpan().CopyTo(new Span<float>(mesh.Vertices, vertices.Length));
            if (m.GetProperty("normals").ValueKind == JsonValueKind.Array)
            {
                mesh.AllocNormals();
                // The target is as long as the vertex array, so there must be one normal of three
                // floats per vertex.
                Floats(m.GetProperty("normals")).AsSpan().CopyTo(new Span<float>(mesh.Normals, vertices.Length));
            }

            if (m.GetProperty("colors").ValueKind == JsonValueKind.Array)
            {
                mesh.AllocColors();
                // AllocColors reserves four bytes per vertex, so the capture must hold four values
                // for each.
                var colors = m.GetProperty("colors").EnumerateArray().Select(c => (byte)c.GetInt32()).ToArray();
                colors.AsSpan().CopyTo(new Span<byte>(mesh.Colors, colors.Length));
            }

            if (indices != null)
            {
                mesh.AllocIndices();
                indices.AsSpan().CopyTo(new Span<ushort>(mesh.Indices, indices.Length));
            }

            Raylib.UploadMesh(ref mesh, m.GetProperty("dynamic").GetBoolean());
            return mesh;
        }
    }

    /// <summary>One screen draw: an image, a fan of quads or a line of text.</summary>
    private sealed record UiDraw(string Kind, Color Tint, int Texture, Rectangle Source, Rectangle Dest, float[]? Corners, int[]? Codepoints, int FontSize, Vector2 Position, float Size)
    {
        public static UiDraw Read(JsonElement u)
        {
            var kind = u.GetProperty("kind").GetString()!;
            var tint = Rgba(u.GetProperty("tint"));
            // Fields a kind does not use are left at zero or null, and DrawScreens reads only
            // those of its kind. The last arm takes whatever is not an image or quads, so such an
            // entry must have the text properties.
            return kind switch
            {
                "image" => new UiDraw(kind, tint, u.GetProperty("texture").GetInt32(), Rect(u.GetProperty("source")), Rect(u.GetProperty("dest")), null, null, 0, default, 0f),
                "quads" => new UiDraw(kind, tint, u.GetProperty("texture").GetInt32(), default, default, Floats(u.GetProperty("corners")), null, 0, default, 0f),
                _ => new UiDraw(kind, tint, 0, default, default, null, u.GetProperty("codepoints").EnumerateArray().Select(x => x.GetInt32()).ToArray(), u.GetProperty("fontSize").GetInt32(), new Vector2(Floats(u.GetProperty("position"))[0], Floats(u.GetProperty("position"))[1]), u.GetProperty("size").GetSingle()),
            };
        }
    }

    /// <summary>
    /// Mesh is an index into the scene's mesh list. Model is kept in System.Numerics layout and
    /// transposed only when drawn.
    /// </summary>
    private readonly record struct MeshDraw(int Mesh, Matrix4x4 Model, Color Color, bool Unlit, bool TwoSided)
    {
        public static MeshDraw Read(JsonElement d) =>
            new(d.GetProperty("mesh").GetInt32(), M(d.GetProperty("model")), Rgba(d.GetProperty("color")), d.GetProperty("unlit").GetBoolean(), d.GetProperty("twoSided").GetBoolean());
    }

    private static float[] Floats(JsonElement array) => array.EnumerateArray().Select(e => e.GetSingle()).ToArray();

    private static Vector3 V3(JsonElement e)
    {
        var f = Floats(e);
        return new Vector3(f[0], f[1], f[2]);
    }

    /// <summary>
    /// Expects four whole numbers from 0 to 255 in the order red, green, blue, alpha.
    /// </summary>
    private static Color Rgba(JsonElement e)
    {
        var c = e.EnumerateArray().Select(x => (byte)x.GetInt32()).ToArray();
        return new Color(c[0], c[1], c[2], c[3]);
    }

    private static Rectangle Rect(JsonElement e)
    {
        var f = Floats(e);
        return new Rectangle(f[0], f[1], f[2], f[3]);
    }

    /// <summary>
    /// Takes sixteen numbers row by row: the first four become M11 to M14, and the thirteenth to
    /// fifteenth are the translation.
    /// </summary>
    private static Matrix4x4 M(JsonElement e)
    {
        var f = Floats(e);
        return new Matrix4x4(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9], f[10], f[11], f[12], f[13], f[14], f[15]);
    }
}
