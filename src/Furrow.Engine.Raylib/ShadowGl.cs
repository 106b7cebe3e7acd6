using System.Runtime.InteropServices;

namespace Furrow.Engine.Raylib;

/// <summary>
/// The few OpenGL calls the sun's shadow map needs that raylib does not make: a depth texture compared by the
/// sampler (one filtered read gives the lit share of four texels), and the depth pass's slope-scaled offset. Where the
/// system's library or an entry point is not found, <see cref="Available"/> is false and the map is not drawn.
/// </summary>
internal static unsafe class ShadowGl
{
    private const int Texture2D = 0x0DE1;
    private const int TextureCompareMode = 0x884C;
    private const int TextureCompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int Lequal = 0x0203;
    private const int MinFilter = 0x2801;
    private const int MagFilter = 0x2800;
    private const int Linear = 0x2601;
    private const int WrapS = 0x2802;
    private const int WrapT = 0x2803;
    private const int ClampToEdge = 0x812F;
    private const int PolygonOffsetFill = 0x8037;

    private static readonly delegate* unmanaged<int, int, int, void> TexParameteri = (delegate* unmanaged<int, int, int, void>)Find("glTexParameteri");
    private static readonly delegate* unmanaged<float, float, void> PolygonOffset = (delegate* unmanaged<float, float, void>)Find("glPolygonOffset");
    private static readonly delegate* unmanaged<int, void> Enable = (delegate* unmanaged<int, void>)Find("glEnable");
    private static readonly delegate* unmanaged<int, void> Disable = (delegate* unmanaged<int, void>)Find("glDisable");

    public static bool Available => TexParameteri != null && PolygonOffset != null && Enable != null && Disable != null;

    /// <summary>Makes the depth texture bound to the active unit a compared, filtered one, clamped at its edges.</summary>
    public static void CompareBound()
    {
        TexParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        TexParameteri(Texture2D, TextureCompareFunc, Lequal);
        TexParameteri(Texture2D, MinFilter, Linear);
        TexParameteri(Texture2D, MagFilter, Linear);
        TexParameteri(Texture2D, WrapS, ClampToEdge);
        TexParameteri(Texture2D, WrapT, ClampToEdge);
    }

    /// <summary>Pushes what is drawn next away from the light by its slope (or stops doing so with zeros).</summary>
    public static void Offset(float factor, float units)
    {
        if (factor == 0f && units == 0f)
        {
            Disable(PolygonOffsetFill);
            return;
        }
        PolygonOffset(factor, units);
        Enable(PolygonOffsetFill);
    }

    private static void* Find(string entry)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(name, out IntPtr lib) && NativeLibrary.TryGetExport(lib, entry, out IntPtr fn))
            {
                return (void*)fn;
            }
        }
        return null;
    }
}
