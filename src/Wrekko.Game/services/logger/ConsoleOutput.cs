namespace Wrekko.Game.Nimbral.FilteredLogger;

/// <summary>Writes straight to the console: errors and warnings to stderr, the rest to stdout.</summary>
public sealed class ConsoleOutput : ILoggerOutput
{
    public void Log(string message, uint priority, Severity severity, object? context) =>
        Log(context is null ? message : $"{message} ({context})", priority, severity);

    public void Log(string message, uint priority, Severity severity)
    {
        var line = $"[{LogFileOutput.Label(severity)}] {message}";
        if (severity.HasFlag(Severity.Error) || severity.HasFlag(Severity.Warning)) Console.Error.WriteLine(line);
        else Console.Out.WriteLine(line);
    }
}
