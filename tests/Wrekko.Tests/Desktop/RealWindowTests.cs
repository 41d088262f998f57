using System.Diagnostics;

namespace Wrekko.Tests.Desktop;

/// <summary>
/// Runs the built program in a real window on a private X server (Xvfb) and checks its screenshot.
/// Skips, saying why, where no X server can be started.
/// </summary>
public sealed class RealWindowTests : IDisposable
{
    // a first start: accept both privacy questions (the second moves up into the first's place), then tap the road
    private const string TapTimeline = "# frame action x y (canvas units from the top left)\n60 tap 320 920\n80 tap 320 920\n120 tap 540 1500\n";

    private readonly string _dir = Directory.CreateTempSubdirectory("wrekko-window-").FullName;
    private Process? _xvfb;

    public void Dispose()
    {
        if (_xvfb is { HasExited: false })
        {
            // a polite stop lets Xvfb remove its lock file and socket; a hard kill would leave them behind
            Terminate(_xvfb.Id);
            if (!_xvfb.WaitForExit(5000)) _xvfb.Kill();
        }
        _xvfb?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [SkippableFact]
    public void The_program_runs_in_a_window_and_writes_a_screenshot_that_is_not_blank()
    {
        var input = Path.Combine(_dir, "tap.txt");
        File.WriteAllText(input, TapTimeline);
        var picture = RunAndCapture(out var log, "--frames", "200", "--input", input, "--screenshot-at", "190", "--data-dir", Path.Combine(_dir, "data"));
        Assert.Contains("state: driving", log);

        Assert.Equal((540, 960), (picture.Width, picture.Height));
        var colours = new HashSet<uint>(picture.Rgba);
        Assert.True(colours.Count >= 16, $"only {colours.Count} distinct colours: the picture is blank");
        Assert.NotEqual(picture[picture.Width / 2, 0], picture[picture.Width / 2, picture.Height - 1]);
    }

    [SkippableFact]
    public void The_timeline_full_screen_key_fills_the_screen()
    {
        var input = Path.Combine(_dir, "full.txt");
        File.WriteAllText(input, "5 key FullScreen press\n");
        var picture = RunAndCapture(out _, "--frames", "40", "--input", input, "--screenshot-at", "35", "--data-dir", Path.Combine(_dir, "data"));

        // the private X server's screen is 1280 × 1024
        Assert.Equal((1280, 1024), (picture.Width, picture.Height));
    }

    [SkippableFact]
    public void The_demo_scene_draws_lit_shapes_with_plus_x_on_the_right()
    {
        var picture = RunAndCapture(out _, "--demo", "--frames", "10", "--data-dir", Path.Combine(_dir, "data"));

        // the demo puts a red box at x = +3 and a blue one at x = −3, both in front of the camera
        var (r, g, b) = Rgb(picture[450, 510]);
        Assert.True(r > 150 && g < 90 && b < 90, $"expected the red box on the right, found ({r},{g},{b})");
        (r, g, b) = Rgb(picture[90, 510]);
        Assert.True(b > 150 && r < 90, $"expected the blue box on the left, found ({r},{g},{b})");
        Assert.True(new HashSet<uint>(picture.Rgba).Count > 1000, "a lit, textured scene has many colours");
    }

    private static (int R, int G, int B) Rgb(uint rgba) => ((int)(rgba >> 24), (int)(rgba >> 16) & 0xFF, (int)(rgba >> 8) & 0xFF);

    /// <summary>Runs the built program on a private X server with a screenshot and reads the picture back.</summary>
    private PngReader.Picture RunAndCapture(out string output, params string[] args)
    {
        var display = StartXvfb(out var why);
        Skip.If(display is null, $"no X server could be started here ({why}); the real-window test needs Xvfb");

        var shot = Path.Combine(_dir, "shot.png");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Wrekko.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--screenshot");
        psi.ArgumentList.Add(shot);
        psi.Environment["DISPLAY"] = display;
        // no sound card in a test: ALSA's complaints are noise
        psi.Environment["ALSA_CONFIG_PATH"] = "/dev/null";

        var (exitCode, log) = Run(psi);
        // a fresh X server can take a while to take clients after its socket appears, longer on a busy machine
        for (int attempt = 1; attempt <= 4 && exitCode != 0 && log.Contains("Failed to open display", StringComparison.Ordinal); attempt++)
        {
            Thread.Sleep(1000 * attempt);
            (exitCode, log) = Run(psi);
        }

        Assert.True(exitCode == 0, $"exit code {exitCode}\n{log}");
        Assert.True(File.Exists(shot), $"no screenshot\n{log}");
        output = log;
        File.Copy(shot, Path.Combine(Path.GetTempPath(), "wrekko-last-window-test.png"), overwrite: true);
        return PngReader.Read(File.ReadAllBytes(shot));
    }

    private static (int exitCode, string log) Run(ProcessStartInfo psi)
    {
        using var run = Process.Start(psi)!;
        var stdout = run.StandardOutput.ReadToEndAsync();
        var stderr = run.StandardError.ReadToEndAsync();
        if (!run.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            run.Kill(entireProcessTree: true);
            Assert.Fail("the program did not finish within two minutes");
        }
        return (run.ExitCode, $"stdout:\n{stdout.Result}\nstderr:\n{stderr.Result}");
    }

    private string? StartXvfb(out string why)
    {
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null) { why = "Xvfb is not installed"; return null; }
        for (int n = 90; n < 140; n++)
        {
            if (!ClearStaleDisplay(n)) continue;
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
            if (!p.HasExited) { Terminate(p.Id); if (!p.WaitForExit(2000)) p.Kill(); }
            p.Dispose();
        }
        why = "Xvfb would not start on any display :90..:139";
        return null;
    }

    /// <summary>True when display n is free: its lock is absent, or left by a server that no longer runs (then removed).</summary>
    private static bool ClearStaleDisplay(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        var socket = $"/tmp/.X11-unix/X{n}";
        if (!File.Exists(lockFile)) return !File.Exists(socket) || TryDelete(socket);
        try
        {
            if (int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) && Directory.Exists($"/proc/{pid}")) return false;
        }
        catch (IOException) { return false; }
        return TryDelete(lockFile) && (!File.Exists(socket) || TryDelete(socket));
    }

    private static bool TryDelete(string path)
    {
        try { File.Delete(path); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static void Terminate(int pid)
    {
        try
        {
            using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-TERM", pid.ToString() }, UseShellExecute = false });
            kill?.WaitForExit(2000);
        }
        catch (System.ComponentModel.Win32Exception) { }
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
