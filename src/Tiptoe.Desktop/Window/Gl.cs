using System.Runtime.InteropServices;

namespace Tiptoe.Desktop.Window;

/// <summary>
/// The few OpenGL calls raylib's rlgl does not wrap: the stencil test that screen masks need. They
/// are OpenGL 1.0 entry points, exported by libGL itself, so no loader is needed.
/// </summary>
internal static partial class Gl
{
    public const int StencilTest = 0x0B90;
    public const int StencilBufferBit = 0x00000400;
    public const int Always = 0x0207;
    public const int Equal = 0x0202;
    public const int Keep = 0x1E00;
    public const int Incr = 0x1E02;
    public const int Decr = 0x1E03;
    public const int StencilBits = 0x0D57;

    private const string Library = "libGL.so.1";

    [LibraryImport(Library, EntryPoint = "glEnable")]
    public static partial void Enable(int cap);

    [LibraryImport(Library, EntryPoint = "glDisable")]
    public static partial void Disable(int cap);

    [LibraryImport(Library, EntryPoint = "glStencilFunc")]
    public static partial void StencilFunc(int func, int reference, uint mask);

    [LibraryImport(Library, EntryPoint = "glStencilOp")]
    public static partial void StencilOp(int stencilFail, int depthFail, int pass);

    [LibraryImport(Library, EntryPoint = "glStencilMask")]
    public static partial void StencilMask(uint mask);

    [LibraryImport(Library, EntryPoint = "glClearStencil")]
    public static partial void ClearStencil(int value);

    [LibraryImport(Library, EntryPoint = "glClear")]
    public static partial void Clear(int mask);

    /// <summary>
    /// The OpenGL comparison for a screen material's "_StencilComp" value (0 off, 1 never, 2 less,
    /// 3 equal, 4 less-or-equal, 5 greater, 6 not-equal, 7 greater-or-equal, 8 always).
    /// </summary>
    public static int CompareFunction(int stencilComp) => stencilComp is >= 1 and <= 8 ? 0x0200 + stencilComp - 1 : Always;
}
