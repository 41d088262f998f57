using System.Diagnostics;

namespace Wrekko.Tests.Desktop;

/// <summary>
/// Runs the built program in a real window on a private X server (Xvfb) and checks its screenshot.
/// Skips, saying why, where no X server can be started.
/// </summary>
public sealed class RealWindowTests : IDisposable
{
    // a tap in the middle of the window at frame 90, in the input timeline's text form
    private const string TapTimeline = "# frame action x y\n90 tap 270 480\n";

    private readonly string _dir = Directory.CreateTempSubdirectory("wrekko-window-").FullName;
    private Process? _xvfb;

    public void Dispose()
    {
        if (_xvfb is { HasExited: false })
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        _xvfb?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [SkippableFact]
    public void The_program_runs_in_a_window_and_writes_a_screenshot_that_is_not_blank()
    {
        var display = StartXvfb(out var why);
        Skip.If(display is null, $"no X server could be started here ({why}); the real-window test needs Xvfb");

        var input = Path.Combine(_dir, "tap.txt");
        File.WriteAllText(input, TapTimeline);
        var shot = Path.Combine(_dir, "shot.png");
        var data = Path.Combine(_dir, "data");

        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Wrekko.dll"));
        foreach (var a in new[] { "--frames", "150", "--input", input, "--screenshot", shot, "--screenshot-at", "120", "--data-dir", data })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        // no sound card in a test: ALSA's complaints are noise
        psi.Environment["ALSA_CONFIG_PATH"] = "/dev/null";

        using var run = Process.Start(psi)!;
        var stdout = run.StandardOutput.ReadToEndAsync();
        var stderr = run.StandardError.ReadToEndAsync();
        if (!run.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            run.Kill(entireProcessTree: true);
            Assert.Fail("the program did not finish 150 frames within two minutes");
        }
        var log = $"stdout:\n{stdout.Result}\nstderr:\n{stderr.Result}";

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{log}");
        Assert.True(File.Exists(shot), $"no screenshot\n{log}");

        var picture = PngReader.Read(File.ReadAllBytes(shot));
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        var colours = new HashSet<uint>(picture.Rgba);
        Assert.True(colours.Count >= 16, $"only {colours.Count} distinct colours: the picture is blank");
        Assert.NotEqual(picture[picture.Width / 2, 0], picture[picture.Width / 2, picture.Height - 1]);
    }

    private string? StartXvfb(out string why)
    {
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null) { why = "Xvfb is not installed"; return null; }
        for (int n = 90; n < 140; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            Process p;
            try { p = Process.Start(psi)!; }
            catch (Exception e) { why = e.Message; return null; }
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            // the server is up when its socket appears
            for (int i = 0; i < 100 && !p.HasExited; i++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}")) { _xvfb = p; why = ""; return $":{n}"; }
                Thread.Sleep(100);
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        why = "Xvfb would not start on any display :90..:139";
        return null;
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }
}
