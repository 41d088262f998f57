/*
 * Passes messages to the engine's log, with any context appended in brackets; the priority is not
 * passed on.
 */
namespace Wrekko.Game.Nimbral.FilteredLogger;

/// <summary>Writes to the engine's log at the matching level.</summary>
public sealed class EngineLogOutput : ILoggerOutput
{
    public void Log(string message, uint priority, Severity severity, object? context) =>
        Log(context is null ? message : $"{message} ({context})", priority, severity);

    public void Log(string message, uint priority, Severity severity)
    {
        // Error is tested first, so Error and Warning together give Error; anything with neither
        // becomes Info.
        var level = severity.HasFlag(Severity.Error) ? Engine.Core.LogLevel.Error
            : severity.HasFlag(Severity.Warning) ? Engine.Core.LogLevel.Warning : Engine.Core.LogLevel.Info;
        Engine.Core.Log.Write(level, message);
    }
}
