/*
 * Takes a message with or without a context object, along with its priority and severity.
 */
namespace Wrekko.Game.Nimbral.FilteredLogger;

/// <summary>Where accepted messages are written.</summary>
public interface ILoggerOutput
{
    void Log(string message, uint priority, Severity severity, object? context);
    void Log(string message, uint priority, Severity severity);
}
