using System.Runtime.InteropServices;

namespace Wrekko.Desktop.Rendering;

/// <summary>What the current GL context says it is, read straight from the system's GL library.</summary>
public static partial class GlInfo
{
    private const int GlRenderer = 0x1F01;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial nint GetString(int name);

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlush();

    /// <summary>Hands the commands given so far to the GL to carry out, without waiting for them.</summary>
    public static void Flush()
    {
        try { GlFlush(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>The renderer's name ("llvmpipe (LLVM 19.1.7, 256 bits)", "AMD Radeon …"), or "unknown" without a context or library.</summary>
    public static string Renderer
    {
        get
        {
            try
            {
                var p = GetString(GlRenderer);
                return p == 0 ? "unknown" : Marshal.PtrToStringUTF8(p) ?? "unknown";
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return "unknown"; }
        }
    }

    /// <summary>Whether a renderer's name is one of Mesa's processor-only rasterisers, where every extra sample is paid in processor time.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) || renderer.Contains("software", StringComparison.OrdinalIgnoreCase);
}
