using System.Runtime.InteropServices;

namespace Vellowick.Engine.Raylib.Rendering;

/// <summary>
/// The two texture calls raylib does not pass on: binding a texture and setting its depth comparison, taken from
/// the system's OpenGL library, which exports them on every desktop. Without them the shadow map is compared in
/// the shader instead.
/// </summary>
internal static unsafe class GlTextures
{
    private const int Texture2D = 0x0DE1;
    private const int TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, Linear = 0x2601;
    private const int TextureCompareMode = 0x884C, CompareRefToTexture = 0x884E, TextureCompareFunc = 0x884D, LessOrEqual = 0x0203;

    private static readonly delegate* unmanaged<int, uint, void> BindTexture;
    private static readonly delegate* unmanaged<int, int, int, void> TexParameteri;

    static GlTextures()
    {
        if (!TryLoad(out var library))
            return;
        if (NativeLibrary.TryGetExport(library, "glBindTexture", out var bind) && NativeLibrary.TryGetExport(library, "glTexParameteri", out var parameter))
        {
            BindTexture = (delegate* unmanaged<int, uint, void>)bind;
            TexParameteri = (delegate* unmanaged<int, int, int, void>)parameter;
        }
    }

    /// <summary>Whether depth textures can compare in the texture unit.</summary>
    public static bool CanCompare => BindTexture != null && TexParameteri != null;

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
