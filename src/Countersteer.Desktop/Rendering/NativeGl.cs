using System.Runtime.InteropServices;

namespace Countersteer.Desktop;

/// <summary>
/// The two GL 1.x entry points raylib does not wrap: finishing the queued work (for timing passes) and setting a
/// texture parameter it has no name for (depth comparison for filtered shadows). Both are exported by the system
/// GL library itself, so no loader is needed; when the library cannot be found they do nothing.
/// </summary>
static unsafe class NativeGl
{
    public const int Texture2D = 0x0DE1, CompareMode = 0x884C, CompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;

    static readonly delegate* unmanaged<void> FinishFn;
    static readonly delegate* unmanaged<int, int, int, void> TexParameteriFn;

    static NativeGl()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glFinish", out var finish)) FinishFn = (delegate* unmanaged<void>)finish;
            if (NativeLibrary.TryGetExport(lib, "glTexParameteri", out var tex)) TexParameteriFn = (delegate* unmanaged<int, int, int, void>)tex;
            if (FinishFn != null) break;
        }
    }

    public static bool CanSetTextureParameters => TexParameteriFn != null;

    public static void Finish()
    {
        if (FinishFn != null) FinishFn();
    }

    /// <summary>On the texture bound to 2D on the active slot.</summary>
    public static void TexParameter(int name, int value)
    {
        if (TexParameteriFn != null) TexParameteriFn(Texture2D, name, value);
    }
}
