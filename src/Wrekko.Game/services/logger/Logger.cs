/*
 * Routes a message to several outputs, each with its own filter. Make turns a config into an
 * OutputConfiguration holding the live output and its sorted categories, and these sit in an array
 * that AddConfig and RemoveConfig replace under _gate. Write takes that array once, so a change
 * made during a call reaches only later messages. It skips the built-in output when another config
 * disables it, asks Passes about the rest and builds the text at the first acceptance.
 * CanDisplayLog runs the same checks for one config without writing.
 */
using System.Diagnostics;

namespace Wrekko.Game.Nimbral.FilteredLogger;

/// <summary>
/// Hands each message to every output whose configuration lets it through (severity, then the first matching
/// category's severity and least priority). Outputs may be added and removed from any thread.
/// </summary>
public sealed class Logger
{
    public const uint DefaultPriority = 0;

    public sealed record OutputConfiguration(ILoggerOutputConfig config, ILoggerOutput output, IReadOnlyList<CategoryConfig> sortedCategories);

    /// <summary>
    /// Both names let CallerCategories step over the logging classes' own stack frames and reach
    /// the type that asked for the log.
    /// </summary>
    private readonly string logClassName = typeof(Log).FullName!;
    private readonly string loggerClassName = typeof(Logger).FullName!;
    private readonly OutputConfiguration builtInOutputConfiguration;
    private readonly object _gate = new();
    // replaced whole on every change, so logging reads a stable list without a lock
    private OutputConfiguration[] outputConfigurations;
    private volatile bool autogenerateCategories;

    public Logger(ILoggerOutputConfig? builtIn = null)
    {
        DefaultOutputConfiguration = builtIn ?? new DefaultOutputConfig(typeof(EngineLogOutput), Severity.All);
        builtInOutputConfiguration = Make(DefaultOutputConfiguration);
        outputConfigurations = [builtInOutputConfiguration];
    }

    public ILoggerOutputConfig DefaultOutputConfiguration { get; }

    public bool AutogenerateCategories { get => autogenerateCategories; set => autogenerateCategories = value; }

    public IReadOnlyList<OutputConfiguration> OutputConfigurations => outputConfigurations;

    /// <summary>
    /// The output is created here, once per added config. The ordinal sort fixes which category
    /// rule wins in Passes: for a message in both "Ads" and "Car", the "Ads" rule decides.
    /// </summary>
    private static OutputConfiguration Make(ILoggerOutputConfig config) =>
        new(config, config.CreateOutput(), config.Categories.OrderBy(c => c.category, StringComparer.Ordinal).ToArray());

    public void AddConfig(ILoggerOutputConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        lock (_gate)
        {
            // Adding the same instance twice would write its messages twice. The test is by
            // reference, so two separate configs with equal contents are both kept.
            if (outputConfigurations.Any(o => ReferenceEquals(o.config, config))) return;
            outputConfigurations = [.. outputConfigurations, Make(config)];
        }
    }

    public void RemoveConfig(ILoggerOutputConfig config)
    {
        lock (_gate)
        {
            // The built-in output stays in the list for good; a config with DisableBuiltInOutput
            // silences it, and removing that config brings it back.
            if (ReferenceEquals(config, DefaultOutputConfiguration)) return;
            outputConfigurations = outputConfigurations.Where(o => !ReferenceEquals(o.config, config)).ToArray();
        }
    }

    private bool BuiltInDisabled(OutputConfiguration[] list)
    {
        foreach (var o in list) if (o != builtInOutputConfiguration && o.config.DisableBuiltInOutput) return true;
        return false;
    }

    /// <summary>Whether <paramref name="oc"/> takes a message of this priority, severity and categories.</summary>
    internal bool Passes(OutputConfiguration? oc, uint priority, Severity severity, ref IReadOnlyList<string>? categories)
    {
        if (oc is null) return true;
        // A filter of Warning | Error is 6, and 6 & Info (1) is 0, so the message stops here.
        // Severity.None shares no bit with any filter and is refused too.
        if ((oc.config.TypeFilter & severity) == 0) return false;
        // The ref parameter hands the found category back to Write, so the next output reuses it
        // instead of walking the stack again.
        if (autogenerateCategories && categories is null) categories = CallerCategories();
        if (categories is null || categories.Count == 0) return true;
        if (oc.config.Categories.Count == 0) return true;
        // The first matching rule settles the answer and later matches are not read. With
        // minimumPriority 2, priority 1 is refused and 2 passes; a message that matches no rule
        // passes.
        foreach (var c in oc.sortedCategories)
        {
            if (!categories.Contains(c.category)) continue;
            if ((c.logTypeFilter & severity) == 0) return false;
            return c.minimumPriority <= priority;
        }
        return true;
    }

    private IReadOnlyList<string>? CallerCategories()
    {
        foreach (var frame in new StackTrace(1, false).GetFrames())
        {
            var type = frame.GetMethod()?.DeclaringType;
            // compiler-made closures and state machines sit inside the type that wrote them
            while (type?.DeclaringType is not null && type.Name.Contains('<')) type = type.DeclaringType;
            if (type is null) continue;
            var name = type.FullName;
            if (name == logClassName || name == loggerClassName) continue;
            // The category is the short type name without its namespace, so configured categories
            // must use that form to match.
            return [type.Name];
        }
        return null;
    }

    public bool CanDisplayLog(uint priority, Severity severity) => CanDisplayLog(DefaultOutputConfiguration, priority, severity);

    public bool CanDisplayLog(ILoggerOutputConfig config, uint priority, Severity severity)
    {
        IReadOnlyList<string>? categories = null;
        var list = outputConfigurations;
        var oc = list.FirstOrDefault(o => ReferenceEquals(o.config, config));
        // A config that was not added, or was removed, displays nothing.
        if (oc is null) return false;
        if (oc == builtInOutputConfiguration && BuiltInDisabled(list)) return false;
        return Passes(oc, priority, severity, ref categories);
    }

    public void Write(string message, uint priority, Severity severity, object? context, bool withContext) =>
        Write<string>(message, static m => m, priority, severity, context, withContext);

    /// <summary>Builds the text once, and only when some output takes the message.</summary>
    public void Write<TState>(TState state, Func<TState, string> build, uint priority, Severity severity, object? context, bool withContext)
    {
        var list = outputConfigurations;
        bool builtInOff = BuiltInDisabled(list);
        IReadOnlyList<string>? categories = null;
        string? text = null;
        foreach (var oc in list)
        {
            if (builtInOff && oc == builtInOutputConfiguration) continue;
            if (!Passes(oc, priority, severity, ref categories)) continue;
            // A null from build becomes "" so that ??= sees a value for the next output and does
            // not call build again.
            text ??= build(state) ?? "";
            if (withContext) oc.output.Log(text, priority, severity, context);
            else oc.output.Log(text, priority, severity);
        }
    }
}
