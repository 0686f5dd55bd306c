using System.Numerics;
using Raylib_cs;

namespace Tiptoe.Desktop.Window;

/// <summary>
/// The scene's look: one directional light and an ambient that blends from the ground colour below to
/// the sky colour above, on material colours. It uses raylib's default attribute and uniform names, so
/// DrawMesh feeds it the matrices and the diffuse colour by itself; meshes without vertex colours read
/// white from raylib's default attribute value.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    internal const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Lighting happens in the game's own world space: DrawMesh passes the model matrix without the
    // host's mirror, so light directions need no flipping. Two-sided meshes turn their normal towards
    // the eye because their winding says nothing reliable once the view is mirrored.
    internal const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 eyePosition;
        uniform float unlit;
        uniform float twoSided;
        uniform float stripeWidth;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (twoSided > 0.5 && dot(n, eyePosition - fragPosition) < 0.0)
            {
                n = -n;
            }
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec4 base = colDiffuse * fragColor;
            if (stripeWidth > 0.0 && fract((fragPosition.x + fragPosition.z) / (2.0 * stripeWidth)) < 0.5)
            {
                base.rgb *= 0.08;
            }
            vec3 lit = base.rgb * (ambient + lightColor * diffuse);
            finalColor = vec4(mix(lit, base.rgb, unlit), base.a);
        }
        """;

    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _skyColor;
    private readonly int _groundColor;
    private readonly int _eyePosition;
    private readonly int _unlit;
    private readonly int _twoSided;
    private readonly int _stripeWidth;
    private float _stripeWidthValue;
    private float _unlitValue = -1f;
    private float _twoSidedValue = -1f;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _skyColor = Raylib.GetShaderLocation(Shader, "skyColor");
        _groundColor = Raylib.GetShaderLocation(Shader, "groundColor");
        _eyePosition = Raylib.GetShaderLocation(Shader, "eyePosition");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _twoSided = Raylib.GetShaderLocation(Shader, "twoSided");
        _stripeWidth = Raylib.GetShaderLocation(Shader, "stripeWidth");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>Meshes drawn since the count was last taken (--frame-stats prints it per frame).</summary>
    public static long DrawCount { get; private set; }

    /// <summary>The draws counted since the last call, and the count started again.</summary>
    public static long TakeDrawCount()
    {
        var count = DrawCount;
        DrawCount = 0;
        return count;
    }

    /// <summary>The one material every mesh is drawn with; its diffuse colour is set per draw.</summary>
    public Material Material;

    /// <summary>Whether the shader compiled (raylib falls back to its default shader when it does not).</summary>
    public bool IsValid => Shader.Id != Rlgl.GetShaderIdDefault() && _lightDirection >= 0;

    public void SetLight(Vector3 direction, Vector3 color, Vector3 sky, Vector3 ground, Vector3 eye)
    {
        var d = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        Raylib.SetShaderValue(Shader, _lightDirection, d, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _skyColor, sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _groundColor, ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _eyePosition, eye, ShaderUniformDataType.Vec3);
        DrawCapture.Active?.Light(d, color, sky, ground, eye);
    }

    /// <summary>The stripes the next draws are hatched with (<see cref="Tiptoe.Engine.Rendering.Material.StripeWidthProperty"/> of their material; 0: none).</summary>
    public void SetStripes(Tiptoe.Engine.Rendering.Material? material)
    {
        var width = material?.GetFloat(Tiptoe.Engine.Rendering.Material.StripeWidthProperty) ?? 0f;
        if (width != _stripeWidthValue)
        {
            _stripeWidthValue = width;
            Raylib.SetShaderValue(Shader, _stripeWidth, width, ShaderUniformDataType.Float);
        }
    }

    /// <summary>Draws <paramref name="mesh"/> at <paramref name="modelRowMajor"/> (a System.Numerics world matrix).</summary>
    public void Draw(Mesh mesh, in Matrix4x4 modelRowMajor, Color color, bool unlit, bool twoSided)
    {
        if (unlit != (_unlitValue > 0.5f))
        {
            _unlitValue = unlit ? 1f : 0f;
            Raylib.SetShaderValue(Shader, _unlit, _unlitValue, ShaderUniformDataType.Float);
        }

        if (twoSided != (_twoSidedValue > 0.5f))
        {
            _twoSidedValue = twoSided ? 1f : 0f;
            Raylib.SetShaderValue(Shader, _twoSided, _twoSidedValue, ShaderUniformDataType.Float);
        }

        Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        DrawCount++;
        Raylib.DrawMesh(mesh, Material, Matrix4x4.Transpose(modelRowMajor));
    }

    public void Dispose()
    {
        // The material's maps belong to raylib's default material; only the shader is ours.
        Raylib.UnloadShader(Shader);
    }
}
