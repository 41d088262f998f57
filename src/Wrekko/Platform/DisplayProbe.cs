using System.Runtime.InteropServices;

namespace Wrekko.Desktop.Platform;

/// <summary>
/// Checks that a window can be opened at all. raylib does not fail cleanly when the display is missing or
/// unreachable (it crashes after GLFW gives up), so the program asks X itself first.
/// </summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Null when a window can be opened; otherwise why not.</summary>
    public static string? Problem()
    {
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x))
            return string.IsNullOrEmpty(wayland) ? "DISPLAY is not set" : null;
        try
        {
            var d = XOpenDisplay(null);
            if (d == IntPtr.Zero) return $"cannot connect to the X display {x}";
            XCloseDisplay(d);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // no Xlib to ask; let raylib try
            return null;
        }
    }
}
