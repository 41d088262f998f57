using System.Diagnostics;
using System.Globalization;

namespace Wrekko.Desktop;

/// <summary>How long the player waited for the first frame: from the process's start to the end of that frame.</summary>
public static class StartupReport
{
    public static void Write(string? file, bool headless)
    {
        if (file is null) return;
        var now = DateTime.UtcNow;
        double sinceStart;
        // the kernel's start stamp is coarse (a clock tick); a caller that started the process can use the wall-clock stamp
        try { sinceStart = (now - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { sinceStart = -1; }
        double unixMs = (now - DateTime.UnixEpoch).TotalMilliseconds;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{{\"headless\":{(headless ? "true" : "false")},\"firstFrameMs\":{sinceStart:0.#},\"firstFrameEndUnixMs\":{unixMs:0.###}}}");
        try { File.WriteAllText(file, line + "\n"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Wrekko.Engine.Core.Log.Error($"could not write the start-up report {file}: {e.Message}"); }
    }
}
