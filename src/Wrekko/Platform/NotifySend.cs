using System.Diagnostics;
using Raylib_cs;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Game.Platform;

namespace Wrekko.Desktop.Platform;

/// <summary>Shows notifications through the desktop's notify-send, run with an argument list, never through a shell.</summary>
public static class NotifySend
{
    private static string? _program;
    private static bool _looked;

    /// <summary>Where notify-send is on the PATH, or null.</summary>
    public static string? Program
    {
        get
        {
            if (_looked) return _program;
            _looked = true;
            var path = Environment.GetEnvironmentVariable("PATH") ?? "";
            foreach (var dir in path.Split(':', StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = Path.Combine(dir, "notify-send");
                if (File.Exists(candidate)) { _program = candidate; break; }
            }
            return _program;
        }
    }

    /// <summary>The arguments for one notification: app name, urgency, optional icon, then title and text.</summary>
    public static List<string> Arguments(LocalNotification n, string? iconPath)
    {
        var args = new List<string> { "--app-name=Wrekko", "--urgency=normal" };
        if (iconPath is not null) args.Add("--icon=" + iconPath);
        // "--" ends the options, so a text that starts with a dash is shown, not read as an option
        args.Add("--");
        args.Add(n.Title);
        args.Add(n.Text);
        return args;
    }

    public static bool Show(LocalNotification n)
    {
        var program = Program;
        if (program is null) return false;
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in Arguments(n, Icon(n.LargeIcon))) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e)
        {
            Log.Warning($"notify-send failed: {e.Message}");
            return false;
        }
    }

    /// <summary>The notification's icon as a file in the data folder, drawn once; null without a data folder.</summary>
    private static string? Icon(string name)
    {
        var dir = Application.DataDirectory;
        if (dir is null || name.Length == 0 || name.IndexOfAny(['/', '\\', '.']) >= 0) return null;
        var file = Path.Combine(dir, name + ".png");
        if (File.Exists(file)) return file;
        try
        {
            var image = Raylib.GenImageColor(64, 64, new Raylib_cs.Color(29, 35, 48, 255));
            Raylib.ImageDrawCircle(ref image, 32, 32, 26, new Raylib_cs.Color(255, 183, 3, 255));
            Raylib.ImageDrawCircle(ref image, 32, 32, 14, new Raylib_cs.Color(255, 214, 10, 255));
            bool ok = Raylib.ExportImage(image, file);
            Raylib.UnloadImage(image);
            return ok ? file : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException)
        {
            return null;
        }
    }
}
