using System.Diagnostics;
using System.Reflection;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Wrekko.Tests.Publisher;

/// <summary>The real publisher service, started from its built dll on a free loopback port, with its own data folder.</summary>
public sealed class ServiceProcess : IDisposable
{
    private static readonly string DllPath = typeof(ServiceProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "ServicesPath").Value!;

    private Process? _process;
    // a ceiling for a machine busy with the rest of the suite, not a speed check
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(30) };

    public ServiceProcess()
    {
        DataDir = Directory.CreateTempSubdirectory("wrekko-service-").FullName;
    }

    public string DataDir { get; }
    /// <summary>The port the service took at its first start (0 before); a restart takes the same one.</summary>
    public int Port { get; private set; }
    public string Url => $"http://127.0.0.1:{Port}";
    public string Output { get; private set; } = "";

    public void Start()
    {
        // the first start lets the service take a free port itself: a port picked here and freed again could be taken
        // by another process of the busy suite before the service binds it, and the health check would then reach that
        // one; a restart must come back where the game already sends
        var until = DateTime.UtcNow.AddSeconds(30);
        for (int attempt = 0; ; attempt++)
        {
            var bound = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(DllPath);
            psi.ArgumentList.Add("--urls"); psi.ArgumentList.Add($"http://127.0.0.1:{Port}");
            psi.ArgumentList.Add("--data-dir"); psi.ArgumentList.Add(DataDir);
            var process = Process.Start(psi)!;
            _process = process;
            process.OutputDataReceived += (_, e) =>
            {
                lock (this) Output += e.Data + "\n";
                if (e.Data is { } line && line.Trim().StartsWith(ListeningPrefix, StringComparison.Ordinal)
                    && Uri.TryCreate(line.Trim()[ListeningPrefix.Length..].Trim(), UriKind.Absolute, out var uri))
                    bound.TrySetResult(uri.Port);
            };
            process.ErrorDataReceived += (_, e) => { lock (this) Output += e.Data + "\n"; };
            process.Exited += (_, _) => bound.TrySetResult(0);
            process.EnableRaisingEvents = true;
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var left = until - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !bound.Task.Wait(left)) throw new TimeoutException("the service did not say where it listens:\n" + Output);
            int port = bound.Task.Result;
            if (port == 0 || process.HasExited)
            {
                // the old port was taken meanwhile: only a restart can meet that, and it tries again a few times
                if (Port != 0 && attempt < 20) { Thread.Sleep(250); continue; }
                throw new InvalidOperationException("the service stopped at start:\n" + Output);
            }
            Port = port;
            break;
        }
        while (DateTime.UtcNow < until)
        {
            if (_process.HasExited) throw new InvalidOperationException("the service stopped at start:\n" + Output);
            try { if (_http.GetAsync(Url + "/health").Result.IsSuccessStatusCode) return; }
            catch (AggregateException) { }
            Thread.Sleep(100);
        }
        throw new TimeoutException("the service did not answer /health:\n" + Output);
    }

    private const string ListeningPrefix = "Now listening on:";

    /// <summary>Ends the service at once, as a crash or a pulled plug would.</summary>
    public void Kill()
    {
        if (_process is null) return;
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit(10_000);
        _process.Dispose();
        _process = null;
    }

    public JsonElement Stats() => JsonDocument.Parse(_http.GetStringAsync(Url + "/stats").Result).RootElement.Clone();

    public List<string> Column(string sql)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(DataDir, "services.db"), Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        using var c = db.CreateCommand();
        c.CommandText = sql;
        using var r = c.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    }

    public void Dispose()
    {
        Kill();
        _http.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
