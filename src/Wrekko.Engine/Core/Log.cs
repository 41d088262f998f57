namespace Wrekko.Engine.Core;

/// <summary>
/// The engine's log: plain text lines. The sink and level belong to the flow of work that set them (and the tasks it
/// starts), so a test that captures lines catches its own and not those of a test beside it; the rest go to the console.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<LogLevel?> FlowLevel = new();
    private static readonly AsyncLocal<Action<LogLevel, string>?> FlowSink = new();

    public static LogLevel MinimumLevel { get => FlowLevel.Value ?? LogLevel.Info; set => FlowLevel.Value = value; }

    /// <summary>Where this flow's lines go; the default writes warnings and errors to stderr, the rest to stdout.</summary>
    public static Action<LogLevel, string> Sink { get => FlowSink.Value ?? DefaultSink; set => FlowSink.Value = value; }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        Sink(level, message);
    }

    public static void DefaultSink(LogLevel level, string message)
    {
        var line = level switch
        {
            LogLevel.Error => "[error] " + message,
            LogLevel.Warning => "[warn] " + message,
            LogLevel.Debug => "[debug] " + message,
            _ => message,
        };
        if (level >= LogLevel.Warning) Console.Error.WriteLine(line);
        else Console.Out.WriteLine(line);
    }
}
