using System.Diagnostics;
using System.Reflection;

namespace Wrekko.Tests.Files;

/// <summary>Starts the probe or the game as a child process, optionally as a user without rights to the test's files.</summary>
public static class ChildProcess
{
    public const int NobodyId = 65534;

    /// <summary>True when the tests run as root, where file modes do not stop anything we do ourselves.</summary>
    public static bool IsRoot => Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root";

    /// <summary>How to run a child as a user that file modes do stop; null when there is no way (root without setpriv).</summary>
    public static string? AsOtherUser()
    {
        if (!IsRoot) return "";
        return File.Exists("/usr/bin/setpriv") ? "/usr/bin/setpriv" : null;
    }

    public static string ProbePath() => Built("PrefsProbePath");

    public static string GamePath() => typeof(Wrekko.Desktop.Program).Assembly.Location;

    private static string Built(string key)
    {
        var path = typeof(ChildProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == key).Value;
        Assert.True(File.Exists(path), $"not built at '{path}'");
        return path!;
    }

    /// <summary>The dotnet host running these tests, so the child runs on the same runtime.</summary>
    public static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(fromSdk) ? "dotnet" : fromSdk;
    }

    /// <summary>Starts `dotnet <assembly> <args>`; with <paramref name="asOther"/> as the unprivileged user.</summary>
    public static Process Start(string assembly, IEnumerable<string> args, bool asOther = false, string? home = null)
    {
        var wrapper = asOther ? AsOtherUser() : "";
        var start = new ProcessStartInfo(string.IsNullOrEmpty(wrapper) ? DotnetHost() : wrapper)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (!string.IsNullOrEmpty(wrapper))
        {
            foreach (var a in new[] { $"--reuid={NobodyId}", $"--regid={NobodyId}", "--clear-groups", DotnetHost() }) start.ArgumentList.Add(a);
            start.Environment["HOME"] = home ?? Path.GetTempPath();
        }
        start.ArgumentList.Add(assembly);
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    /// <summary>Runs to the end; the exit code and everything it wrote.</summary>
    public static async Task<(int Code, string Out, string Err)> Run(string assembly, IEnumerable<string> args, bool asOther = false, string? home = null)
    {
        using var p = Start(assembly, args, asOther, home);
        p.StandardInput.Close();
        using var guard = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        var stdout = p.StandardOutput.ReadToEndAsync(guard.Token);
        var stderr = p.StandardError.ReadToEndAsync(guard.Token);
        try { await p.WaitForExitAsync(guard.Token); }
        finally { if (!p.HasExited) p.Kill(entireProcessTree: true); }
        return (p.ExitCode, await stdout, await stderr);
    }
}
