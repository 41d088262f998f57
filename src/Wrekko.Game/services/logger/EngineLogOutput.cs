namespace Wrekko.Game.Nimbral.FilteredLogger;

/// <summary>Writes to the engine's log at the matching level.</summary>
public sealed class EngineLogOutput : ILoggerOutput
{
    public void Log(string message, uint priority, Severity severity, object? context) =>
        Log(context is null ? message : $"{message} ({context})", priority, severity);

    public void Log(string message, uint priority, Severity severity)
    {
        var level = severity.HasFlag(Severity.Error) ? Engine.LogLevel.Error
            : severity.HasFlag(Severity.Warning) ? Engine.LogLevel.Warning : Engine.LogLevel.Info;
        Engine.Log.Write(level, message);
    }
}
