namespace Wrekko.Game.Nimbral.FilteredLogger;

/// <summary>One output and the messages it accepts.</summary>
public interface ILoggerOutputConfig
{
    IReadOnlyList<CategoryConfig> Categories { get; }
    Severity TypeFilter { get; }
    /// <summary>The <see cref="ILoggerOutput"/> type made for this configuration (it needs a constructor without arguments).</summary>
    Type OutputProviderType { get; }
    /// <summary>While this configuration is added, the built-in output stays quiet.</summary>
    bool DisableBuiltInOutput { get; }

    /// <summary>The output to write to; the default makes one of <see cref="OutputProviderType"/>.</summary>
    ILoggerOutput CreateOutput() => (ILoggerOutput)Activator.CreateInstance(OutputProviderType)!;
}
