/*
 * Pairs an output type with a severity filter; the interface's properties read the public fields,
 * which hold the constructor's arguments.
 */
namespace Wrekko.Game.Nimbral.FilteredLogger;

/// <summary>The built-in configuration: every category, the severities of <see cref="typeFilter"/>.</summary>
public sealed class DefaultOutputConfig(Type outputProviderType, Severity typeFilter) : ILoggerOutputConfig
{
    public readonly Type outputProviderType = outputProviderType;
    public readonly Severity typeFilter = typeFilter;

    public IReadOnlyList<CategoryConfig> Categories => Array.Empty<CategoryConfig>();
    public Severity TypeFilter => typeFilter;
    public Type OutputProviderType => outputProviderType;
    /// <summary>
    /// Adding this configuration does not ask for the built-in output to be silenced.
    /// </summary>
    public bool DisableBuiltInOutput => false;
}
