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

    /// <summary>
    /// Null when a window can be opened; otherwise why not. The connection made to ask is handed back open in
    /// <paramref name="held"/>, to be disposed once the window is open: closing it first could leave the server
    /// with no client at all, and a server that resets then (Xvfb does by default) refuses raylib's own connection
    /// a moment later, which raylib does not survive.
    /// </summary>
    public static string? Problem(out IDisposable? held)
    {
        held = null;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x))
            return string.IsNullOrEmpty(wayland) ? "DISPLAY is not set" : null;
        try
        {
            var d = XOpenDisplay(null);
            if (d == IntPtr.Zero) return $"cannot connect to the X display {x}";
            held = new Connection(d);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // no Xlib to ask; let raylib try
            return null;
        }
    }

    private sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr _display = display;

        public void Dispose()
        {
            if (_display == IntPtr.Zero) return;
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }
}
