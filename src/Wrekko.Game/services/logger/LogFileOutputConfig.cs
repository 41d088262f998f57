/*
 * Pairs the severity and category filters that Logger checks with a factory for the file writer,
 * whose size limit and clock stay at their constructor defaults; an empty category list lets any
 * category through.
 */
namespace Wrekko.Game.Nimbral.FilteredLogger;

/// <summary>The data folder's log file: every category, the severities of <see cref="TypeFilter"/>.</summary>
public sealed class LogFileOutputConfig(string directory, Severity typeFilter = Severity.All, IReadOnlyList<CategoryConfig>? categories = null) : ILoggerOutputConfig
{
    public string Directory { get; } = directory;
    public IReadOnlyList<CategoryConfig> Categories { get; } = categories ?? Array.Empty<CategoryConfig>();
    public Severity TypeFilter { get; } = typeFilter;
    public Type OutputProviderType => typeof(LogFileOutput);
    public bool DisableBuiltInOutput => false;
    public ILoggerOutput CreateOutput() => new LogFileOutput(Directory);
}
