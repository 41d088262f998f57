namespace Wrekko.Game.Nimbral.FilteredLogger;

/// <summary>What one output lets through for messages of one category.</summary>
public sealed record CategoryConfig(string category, Severity logTypeFilter, uint minimumPriority = 0, bool readOnlyCategory = false);
