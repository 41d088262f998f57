namespace Wrekko.Desktop.CommandLine;

/// <summary>The outcome of reading the command line: options to run with, a request for help, or one error line.</summary>
public sealed record ParseOutcome(ParseStatus Status, RunOptions? Options, string? Error)
{
    public const int UsageExitCode = 2;
}
