/*
 * Checks which outputs a Logger passes a message to, how message text is built and formatted, and
 * how the log file is kept small. Config pairs a set of filters with a Capture that records lines,
 * and Make joins a built-in output that accepts all severities with a second one whose filters are
 * under test. Writing through the logger and comparing the two captures shows whether a message
 * was stopped for one output or for both. The category of a message comes from the calling class,
 * so the category entries use this class's name.
 */
using Wrekko.Game.Nimbral.FilteredLogger;

namespace Wrekko.Tests.Publisher;

public class FilteredLoggerTests
{
    private sealed class Capture : ILoggerOutput
    {
        public readonly List<string> Lines = new();
        public void Log(string message, uint priority, Severity severity, object? context) => Lines.Add($"{severity}:{priority}:{message}@{context}");
        public void Log(string message, uint priority, Severity severity) => Lines.Add($"{severity}:{priority}:{message}");
    }

    private sealed class Config(Severity filter, bool disableBuiltIn = false, params CategoryConfig[] categories) : ILoggerOutputConfig
    {
        /// <summary>
        /// Created once and returned by CreateOutput, so the lines the logger writes are the ones a
        /// test reads.
        /// </summary>
        public readonly Capture Output = new();
        public IReadOnlyList<CategoryConfig> Categories => categories;
        public Severity TypeFilter => filter;
        public Type OutputProviderType => typeof(Capture);
        public bool DisableBuiltInOutput => disableBuiltIn;
        public ILoggerOutput CreateOutput() => Output;
    }

    /// <summary>
    /// Category generation has to be on, or the entries named after this class would have nothing
    /// to match. The built-in output takes every severity and serves as the control.
    /// </summary>
    private static (Logger logger, Config builtIn, Config extra) Make(Severity extraFilter, bool disableBuiltIn, params CategoryConfig[] categories)
    {
        var builtIn = new Config(Severity.All);
        var logger = new Logger(builtIn) { AutogenerateCategories = true };
        var extra = new Config(extraFilter, disableBuiltIn, categories);
        logger.AddConfig(extra);
        return (logger, builtIn, extra);
    }

    // categories are derived from the caller: this test class
    private const string Me = nameof(FilteredLoggerTests);

    /// <summary>
    /// Columns are the output's filter, its category entries, then the message's severity, priority
    /// and the expected result. Severities are flags, so Warning | Error lets either through. The
    /// least priority is inclusive: with 5, a message of priority 4 is dropped and one of 5 is
    /// kept.
    /// </summary>
    public static TheoryData<Severity, CategoryConfig[], Severity, uint, bool> Filters => new()
    {
        { Severity.All, [], Severity.Info, 0, true },
        { Severity.Error, [], Severity.Warning, 0, false },
        { Severity.Warning | Severity.Error, [], Severity.Error, 0, true },
        { Severity.All, [new("Other", Severity.None)], Severity.Info, 0, true },              // no entry for this category
        { Severity.All, [new(Me, Severity.Error)], Severity.Info, 0, false },                 // category narrows the severity
        { Severity.All, [new(Me, Severity.All, 5)], Severity.Info, 4, false },                // below the least priority
        { Severity.All, [new(Me, Severity.All, 5)], Severity.Info, 5, true },
        { Severity.Info, [new(Me, Severity.All)], Severity.Error, 0, false },                 // output filter comes first
    };

    [Theory, MemberData(nameof(Filters))]
    public void An_output_takes_a_message_only_when_its_filters_let_it_through(Severity outputFilter, CategoryConfig[] categories, Severity severity, uint priority, bool expected)
    {
        var (logger, builtIn, extra) = Make(outputFilter, false, categories);
        logger.Write("m", priority, severity, null, false);
        Assert.Equal(expected, extra.Output.Lines.Count == 1);
        // The built-in output gets the message in each case, so a refusal by one output does not
        // stop the others.
        Assert.Single(builtIn.Output.Lines);
        // The query has to agree with what Write just did, as callers may use it to skip work.
        Assert.Equal(expected, logger.CanDisplayLog(extra, priority, severity));
    }

    /// <summary>
    /// Both outputs accept errors alone. The Info message reaches neither, so the builder is not
    /// run; the Error message reaches both, yet the text is built once and shared.
    /// </summary>
    [Fact]
    public void A_builder_runs_once_and_only_when_an_output_takes_the_message()
    {
        var builtIn = new Config(Severity.Error);
        var logger = new Logger(builtIn);
        var extra = new Config(Severity.Error);
        logger.AddConfig(extra);
        int built = 0;
        logger.Write(0, _ => { built++; return "x"; }, 0, Severity.Info, null, false);
        Assert.Equal(0, built);
        logger.Write(0, _ => { built++; return "x"; }, 0, Severity.Error, null, false);
        Assert.Equal(1, built);
        Assert.Single(builtIn.Output.Lines);
        Assert.Single(extra.Output.Lines);
    }

    [Fact]
    public void A_configuration_can_silence_the_built_in_output_until_it_is_removed()
    {
        var (logger, builtIn, extra) = Make(Severity.All, true);
        logger.Write("a", 0, Severity.Info, "ctx", true);
        Assert.Empty(builtIn.Output.Lines);
        Assert.Equal(["Info:0:a@ctx"], extra.Output.Lines);
        // Removing the configuration gives the built-in output its messages back and ends delivery
        // to the extra one, whose count stays at the single earlier line.
        logger.RemoveConfig(extra);
        logger.Write("b", 0, Severity.Info, null, false);
        Assert.Equal(["Info:0:b"], builtIn.Output.Lines);
        Assert.Single(extra.Output.Lines);
    }

    /// <summary>
    /// The count decides where arguments come from: 1 to 3 use the separate values, ArrayCount uses
    /// the array instead, giving x and y although 1, 2 and 3 are passed too. With 0 the format is
    /// returned untouched, braces included.
    /// </summary>
    [Theory]
    [InlineData(1, "a=1")]
    [InlineData(2, "a=1 b=2")]
    [InlineData(3, "a=1 b=2 c=3")]
    [InlineData(MessageArgs.ArrayCount, "a=x b=y")]
    [InlineData(0, "a={0}")]
    public void Formatted_messages_fill_their_arguments(int count, string expected)
    {
        var format = count switch { 2 => "a={0} b={1}", 3 => "a={0} b={1} c={2}", MessageArgs.ArrayCount => "a={0} b={1}", _ => "a={0}" };
        var args = new MessageArgs(format, 1, 2, 3, count, ["x", "y"]);
        Assert.Equal(expected, args.ToString());
    }

    /// <summary>
    /// Construction and ToString are both inside the lambda, so the exception may come from either.
    /// </summary>
    [Fact]
    public void An_argument_array_that_is_missing_is_an_argument_error() =>
        Assert.Throws<ArgumentNullException>(() => new MessageArgs("{0}", null, null, null, MessageArgs.ArrayCount, null).ToString());

    [Fact]
    public void The_log_file_rotates_instead_of_growing_without_bound()
    {
        var dir = Directory.CreateTempSubdirectory("wrekko-log-").FullName;
        try
        {
            var file = new LogFileOutput(dir, maxBytes: 2048);
            // At 47 or 48 characters of text a line, a hundred lines make about 4,800, more than
            // twice the 2,048-byte limit, so rotation has to happen. The newest line must still be
            // in the live file afterwards.
            for (int i = 0; i < 100; i++) file.Log($"line {i} " + new string('x', 40), 0, Severity.Warning);
            Assert.True(new FileInfo(file.FilePath).Length <= 2048);
            Assert.True(File.Exists(Path.Combine(dir, LogFileOutput.RotatedName)));
            Assert.Contains("line 99", File.ReadAllText(file.FilePath));
            Assert.Contains("[warn]", File.ReadAllText(file.FilePath));
        }
        finally { Directory.Delete(dir, true); }
    }
}
