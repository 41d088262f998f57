using System.Globalization;
using System.Text;

namespace Wrekko.Game.Nimbral.FilteredLogger;

/// <summary>
/// A log file in the data folder, rotated when it passes <see cref="MaxBytes"/>: the full file becomes
/// "publisher.1.log" (the older one is dropped), so the log never grows without bound. Safe from any thread.
/// </summary>
public sealed class LogFileOutput : ILoggerOutput
{
    public const string FileName = "publisher.log";
    public const string RotatedName = "publisher.1.log";
    private readonly object _gate = new();
    private readonly TimeProvider _clock;
    private bool _failed;

    public LogFileOutput(string directory, long maxBytes = 1 << 20, TimeProvider? clock = null)
    {
        Directory = directory;
        MaxBytes = Math.Max(1024, maxBytes);
        _clock = clock ?? TimeProvider.System;
    }

    public string Directory { get; }
    public long MaxBytes { get; }
    public string FilePath => Path.Combine(Directory, FileName);

    internal static string Label(Severity s) =>
        s.HasFlag(Severity.Error) ? "error" : s.HasFlag(Severity.Warning) ? "warn" : "info";

    public void Log(string message, uint priority, Severity severity, object? context) =>
        Log(context is null ? message : $"{message} ({context})", priority, severity);

    public void Log(string message, uint priority, Severity severity)
    {
        var line = $"{_clock.GetUtcNow().ToString("O", CultureInfo.InvariantCulture)} [{Label(severity)}] {message}\n";
        lock (_gate)
        {
            if (_failed) return;
            try
            {
                var path = FilePath;
                var info = new FileInfo(path);
                if (info.Exists && info.Length + Encoding.UTF8.GetByteCount(line) > MaxBytes)
                    File.Move(path, Path.Combine(Directory, RotatedName), overwrite: true);
                File.AppendAllText(path, line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // a full disk or a read-only folder must not stop the game; say it once
                _failed = true;
                Engine.Core.Log.Warning($"Publisher log: cannot write {FilePath} ({e.Message}); file logging stops.");
            }
        }
    }
}
