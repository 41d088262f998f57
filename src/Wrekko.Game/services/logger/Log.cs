/*
 * Gives the publisher layer one shared logger behind static calls. The Info, Warning and Error
 * families, plain and Format, only fill in severity, priority and context, then meet in three
 * private Write overloads, one each for objects, builders and format arguments, which pass
 * everything to the Logger. Configurations added to that logger decide where messages go.
 * UseLogFile manages one such configuration, the log file's, and guards the swap with its own
 * lock.
 */
using Wrekko.Game.Nimbral.FilteredLogger;

namespace Wrekko.Game.Nimbral;

/// <summary>The publisher layer's log: severities, priorities and per-output category filters.</summary>
public static class Log
{
    /// <summary>
    /// The one instance behind each static member here, so configurations and settings changed by
    /// one caller hold for the others too.
    /// </summary>
    private static readonly Logger _logger = new();

    public static Logger Logger => _logger;

    public static bool AutogenerateCategories { get => _logger.AutogenerateCategories; set => _logger.AutogenerateCategories = value; }

    public static void AddConfig(ILoggerOutputConfig config) => _logger.AddConfig(config);
    public static void RemoveConfig(ILoggerOutputConfig config) => _logger.RemoveConfig(config);

    /// <summary>
    /// Asks with Logger.DefaultPriority, while the logging calls without a priority pass a literal
    /// 0; the answer fits those messages only while the two are equal.
    /// </summary>
    public static bool CanDisplayLog(Severity severity) => _logger.CanDisplayLog(Logger.DefaultPriority, severity);
    public static bool CanDisplayLog(uint priority, Severity severity) => _logger.CanDisplayLog(priority, severity);
    /// <summary>
    /// Puts the question to a single configuration instead of the logger as a whole.
    /// </summary>
    public static bool CanDisplayLog(ILoggerOutputConfig config, Severity severity) => _logger.CanDisplayLog(config, Logger.DefaultPriority, severity);
    public static bool CanDisplayLog(ILoggerOutputConfig config, uint priority, Severity severity) => _logger.CanDisplayLog(config, priority, severity);

    /// <summary>
    /// The message is turned into text here, before the logger sees the severity or priority, so a
    /// costly ToString is paid even for a message that is filtered out. A null message becomes an
    /// empty string.
    /// </summary>
    private static void Write(Severity s, object? message, uint priority, object? context, bool withContext) =>
        _logger.Write(message?.ToString() ?? "", priority, s, context, withContext);

    /// <summary>
    /// Hands over the builder itself with a static lambda that calls it, so the text is made only
    /// if the logger runs the lambda, and no closure is allocated here.
    /// </summary>
    private static void Write(Severity s, Func<string> builder, uint priority, object? context, bool withContext) =>
        _logger.Write(builder, static b => b(), priority, s, context, withContext);

    /// <summary>
    /// Works like the builder form: the format and its arguments travel as MessageArgs, and
    /// ToString runs only when the logger asks for the text.
    /// </summary>
    private static void Write(Severity s, MessageArgs args, uint priority, object? context, bool withContext) =>
        _logger.Write(args, static a => a.ToString(), priority, s, context, withContext);

    /// <summary>
    /// Without a priority or context, 0 and null are passed, and withContext is false.
    /// </summary>
    public static void Info(object? message) => Write(Severity.Info, message, 0, null, false);
    public static void Info(object? message, uint priority) => Write(Severity.Info, message, priority, null, false);
    /// <summary>
    /// Overloads are chosen by the second argument's static type. A uint, or a non-negative int
    /// constant such as 5, selects the priority form; an int variable does not convert to uint and
    /// lands here as the context.
    /// </summary>
    public static void Info(object? message, object? context) => Write(Severity.Info, message, 0, context, true);
    public static void Info(object? message, uint priority, object? context) => Write(Severity.Info, message, priority, context, true);
    /// <summary>
    /// A lambda such as `() =&gt; text` binds here rather than to the object form, so its work can
    /// be skipped. Use it where building the message is costly.
    /// </summary>
    public static void Info(Func<string> builder) => Write(Severity.Info, builder, 0, null, false);
    public static void Info(Func<string> builder, uint priority) => Write(Severity.Info, builder, priority, null, false);
    /// <summary>
    /// withContext is true even if the context is null, so the logger can tell a null context from
    /// none given.
    /// </summary>
    public static void Info(Func<string> builder, object? context) => Write(Severity.Info, builder, 0, context, true);
    public static void Info(Func<string> builder, uint priority, object? context) => Write(Severity.Info, builder, priority, context, true);

    /// <summary>
    /// Repeats the shapes of Info with Severity.Warning; a change to the defaults of one family has
    /// to be repeated in the others to keep them alike.
    /// </summary>
    public static void Warning(object? message) => Write(Severity.Warning, message, 0, null, false);
    public static void Warning(object? message, uint priority) => Write(Severity.Warning, message, priority, null, false);
    public static void Warning(object? message, object? context) => Write(Severity.Warning, message, 0, context, true);
    public static void Warning(object? message, uint priority, object? context) => Write(Severity.Warning, message, priority, context, true);
    /// <summary>
    /// The builder may not run at all, so it must not have side effects that the caller relies on.
    /// </summary>
    public static void Warning(Func<string> builder) => Write(Severity.Warning, builder, 0, null, false);
    public static void Warning(Func<string> builder, uint priority) => Write(Severity.Warning, builder, priority, null, false);
    public static void Warning(Func<string> builder, object? context) => Write(Severity.Warning, builder, 0, context, true);
    public static void Warning(Func<string> builder, uint priority, object? context) => Write(Severity.Warning, builder, priority, context, true);

    /// <summary>
    /// Error differs from Info and Warning only in the severity passed on; it does not end the
    /// caller's flow, so a caller that must stop has to return or throw itself.
    /// </summary>
    public static void Error(object? message) => Write(Severity.Error, message, 0, null, false);
    public static void Error(object? message, uint priority) => Write(Severity.Error, message, priority, null, false);
    public static void Error(object? message, object? context) => Write(Severity.Error, message, 0, context, true);
    public static void Error(object? message, uint priority, object? context) => Write(Severity.Error, message, priority, context, true);
    public static void Error(Func<string> builder) => Write(Severity.Error, builder, 0, null, false);
    public static void Error(Func<string> builder, uint priority) => Write(Severity.Error, builder, priority, null, false);
    public static void Error(Func<string> builder, object? context) => Write(Severity.Error, builder, 0, context, true);
    /// <summary>
    /// The fullest form, with the order message, priority, context; the shorter ones leave out one
    /// or both of the last two.
    /// </summary>
    public static void Error(Func<string> builder, uint priority, object? context) => Write(Severity.Error, builder, priority, context, true);

    /// <summary>
    /// The overloads with one to three arguments are preferred over the params form, which spares
    /// those calls the params array at the call site.
    /// </summary>
    public static void InfoFormat(string format, object? a1) => Write(Severity.Info, MessageArgs.Of(format, a1), 0, null, false);
    public static void InfoFormat(string format, object? a1, object? a2) => Write(Severity.Info, MessageArgs.Of(format, a1, a2), 0, null, false);
    public static void InfoFormat(string format, object? a1, object? a2, object? a3) => Write(Severity.Info, MessageArgs.Of(format, a1, a2, a3), 0, null, false);
    /// <summary>
    /// Taken for no arguments or for four and more. An object array passed alone also binds here,
    /// and its elements become the arguments instead of the array being one argument.
    /// </summary>
    public static void InfoFormat(string format, params object?[]? args) => Write(Severity.Info, MessageArgs.Of(format, args), 0, null, false);
    /// <summary>
    /// The priority comes before the format here, unlike in Info, because a uint after the format
    /// would be taken as a format argument.
    /// </summary>
    public static void InfoFormat(uint priority, string format, params object?[]? args) => Write(Severity.Info, MessageArgs.Of(format, args), priority, null, false);
    /// <summary>
    /// The context must be a GameObject and stand first; any other object can be given as context
    /// only through the plain Info forms.
    /// </summary>
    public static void InfoFormat(Wrekko.Engine.Core.GameObject? context, string format, params object?[]? args) => Write(Severity.Info, MessageArgs.Of(format, args), 0, context, true);
    public static void InfoFormat(uint priority, Wrekko.Engine.Core.GameObject? context, string format, params object?[]? args) => Write(Severity.Info, MessageArgs.Of(format, args), priority, context, true);

    /// <summary>
    /// A priority placed after the format, as in `WarningFormat(text, 5u)`, is a format argument
    /// and the message still goes out with priority 0.
    /// </summary>
    public static void WarningFormat(string format, object? a1) => Write(Severity.Warning, MessageArgs.Of(format, a1), 0, null, false);
    public static void WarningFormat(string format, object? a1, object? a2) => Write(Severity.Warning, MessageArgs.Of(format, a1, a2), 0, null, false);
    public static void WarningFormat(string format, object? a1, object? a2, object? a3) => Write(Severity.Warning, MessageArgs.Of(format, a1, a2, a3), 0, null, false);
    public static void WarningFormat(string format, params object?[]? args) => Write(Severity.Warning, MessageArgs.Of(format, args), 0, null, false);
    public static void WarningFormat(uint priority, string format, params object?[]? args) => Write(Severity.Warning, MessageArgs.Of(format, args), priority, null, false);
    public static void WarningFormat(Wrekko.Engine.Core.GameObject? context, string format, params object?[]? args) => Write(Severity.Warning, MessageArgs.Of(format, args), 0, context, true);
    /// <summary>
    /// Priority, then context, then format; with this order the leading types alone tell the
    /// overloads apart.
    /// </summary>
    public static void WarningFormat(uint priority, Wrekko.Engine.Core.GameObject? context, string format, params object?[]? args) => Write(Severity.Warning, MessageArgs.Of(format, args), priority, context, true);

    /// <summary>
    /// Formatting is left to the logger's callback here too, so the arguments should still hold
    /// their values when it runs.
    /// </summary>
    public static void ErrorFormat(string format, object? a1) => Write(Severity.Error, MessageArgs.Of(format, a1), 0, null, false);
    public static void ErrorFormat(string format, object? a1, object? a2) => Write(Severity.Error, MessageArgs.Of(format, a1, a2), 0, null, false);
    public static void ErrorFormat(string format, object? a1, object? a2, object? a3) => Write(Severity.Error, MessageArgs.Of(format, a1, a2, a3), 0, null, false);
    public static void ErrorFormat(string format, params object?[]? args) => Write(Severity.Error, MessageArgs.Of(format, args), 0, null, false);
    public static void ErrorFormat(uint priority, string format, params object?[]? args) => Write(Severity.Error, MessageArgs.Of(format, args), priority, null, false);
    public static void ErrorFormat(Wrekko.Engine.Core.GameObject? context, string format, params object?[]? args) => Write(Severity.Error, MessageArgs.Of(format, args), 0, context, true);
    /// <summary>
    /// Ends in the same MessageArgs overload of Write as the shorter forms, with withContext set.
    /// </summary>
    public static void ErrorFormat(uint priority, Wrekko.Engine.Core.GameObject? context, string format, params object?[]? args) => Write(Severity.Error, MessageArgs.Of(format, args), priority, context, true);

    /// <summary>The data folder's log file, switched when the engine's folder changes (one per folder at a time).</summary>
    public static void UseLogFile(string? directory)
    {
        // Held over the comparison and the whole swap, so two threads changing folders at once
        // cannot both add a file configuration.
        lock (_fileGate)
        {
            // Repeating the current folder does nothing, and neither does null while no file is in
            // use, since both sides are then null.
            if (_file?.Directory == directory) return;
            // The old configuration goes before the new one is made, so two log files are never
            // configured here together. Going from folder A to B removes A's and adds B's; a
            // following null removes B's and leaves no file output.
            if (_file is not null) RemoveConfig(_file);
            _file = directory is null ? null : new LogFileOutputConfig(directory);
            if (_file is not null) AddConfig(_file);
        }
    }

    /// <summary>
    /// Guards _file only; logging calls do not take this lock.
    /// </summary>
    private static readonly object _fileGate = new();
    /// <summary>
    /// Kept so that the very instance that was added can be handed to RemoveConfig later; null
    /// means no log file is configured through UseLogFile.
    /// </summary>
    private static LogFileOutputConfig? _file;
}
