using System.Runtime.InteropServices;

namespace Vellowick.Engine.Raylib.Rendering;

/// <summary>
/// The few OpenGL calls raylib does not pass on (binding a texture, setting its depth comparison, the depth
/// test's function), taken from the system's OpenGL library, which exports them on every desktop. Where a call is
/// missing its users fall back: the shadow map compares in the shader, the smooth edges run in one pass.
/// </summary>
internal static unsafe class GlCalls
{
    private const int Texture2D = 0x0DE1;
    private const int TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, Linear = 0x2601;
    private const int TextureCompareMode = 0x884C, CompareRefToTexture = 0x884E, TextureCompareFunc = 0x884D;
    private const int DepthFuncQuery = 0x0B74;

    /// <summary>Depth test functions.</summary>
    public const int Greater = 0x0204, LessOrEqual = 0x0203, Always = 0x0207;

    private static readonly delegate* unmanaged<int, uint, void> BindTexture;
    private static readonly delegate* unmanaged<int, int, int, void> TexParameteri;
    private static readonly delegate* unmanaged<int, void> DepthFunc;
    private static readonly delegate* unmanaged<int, int*, void> GetIntegerv;

    static GlCalls()
    {
        if (!TryLoad(out var library))
            return;
        if (NativeLibrary.TryGetExport(library, "glBindTexture", out var bind) && NativeLibrary.TryGetExport(library, "glTexParameteri", out var parameter))
        {
            BindTexture = (delegate* unmanaged<int, uint, void>)bind;
            TexParameteri = (delegate* unmanaged<int, int, int, void>)parameter;
        }
        if (NativeLibrary.TryGetExport(library, "glDepthFunc", out var depth) && NativeLibrary.TryGetExport(library, "glGetIntegerv", out var get))
        {
            DepthFunc = (delegate* unmanaged<int, void>)depth;
            GetIntegerv = (delegate* unmanaged<int, int*, void>)get;
        }
    }

    /// <summary>Whether depth textures can compare in the texture unit.</summary>
    public static bool CanCompare => BindTexture != null && TexParameteri != null;

    /// <summary>Whether the depth test's function can be read and set.</summary>
    public static bool CanSetDepthFunction => DepthFunc != null && GetIntegerv != null;

    /// <summary>Makes a depth texture answer "is the reference nearer" with filtering between texels; false when not possible.</summary>
    public static bool UseFilteredComparison(uint texture)
    {
        if (!CanCompare || texture == 0)
            return false;
        BindTexture(Texture2D, texture);
        TexParameteri(Texture2D, TextureMinFilter, Linear);
        TexParameteri(Texture2D, TextureMagFilter, Linear);
        TexParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        TexParameteri(Texture2D, TextureCompareFunc, LessOrEqual);
        BindTexture(Texture2D, 0);
        return true;
    }

    /// <summary>Sets the depth test's function and returns the one it replaces (only where <see cref="CanSetDepthFunction"/>).</summary>
    public static int SwapDepthFunction(int function)
    {
        int previous;
        GetIntegerv(DepthFuncQuery, &previous);
        DepthFunc(function);
        return previous;
    }

    private static bool TryLoad(out IntPtr library)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out library))
                return true;
        }
        library = IntPtr.Zero;
        return false;
    }
}
