using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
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
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
    }

    public string DataDir { get; }
    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port}";
    public string Output { get; private set; } = "";

    public void Start()
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(DllPath);
        psi.ArgumentList.Add("--urls"); psi.ArgumentList.Add(Url);
        psi.ArgumentList.Add("--data-dir"); psi.ArgumentList.Add(DataDir);
        _process = Process.Start(psi)!;
        _process.OutputDataReceived += (_, e) => { lock (this) Output += e.Data + "\n"; };
        _process.ErrorDataReceived += (_, e) => { lock (this) Output += e.Data + "\n"; };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until)
        {
            if (_process.HasExited) throw new InvalidOperationException("the service stopped at start:\n" + Output);
            try { if (_http.GetAsync(Url + "/health").Result.IsSuccessStatusCode) return; }
            catch (AggregateException) { }
            Thread.Sleep(100);
        }
        throw new TimeoutException("the service did not answer /health:\n" + Output);
    }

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
