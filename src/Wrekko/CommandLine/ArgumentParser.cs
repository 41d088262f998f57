/*
 * Turns the command line into a ParseOutcome: options to run with, a request for help, or one line
 * of error text. Parse lets System.CommandLine read the arguments, copies the values into
 * RunOptions, has Check judge them together and reads the input timeline last. The first problem
 * found ends the work. Static fields are set in the order they are written, so the options must
 * stand above Root, and Root above Usage, which is built from it.
 */
using System.CommandLine;
using Wrekko.Engine.Core;
using Wrekko.Engine.Input;

namespace Wrekko.Desktop.CommandLine;

/// <summary>
/// Reads and checks the command line before anything is created or written, so a bad line costs nothing
/// but one message and exit code 2.
/// </summary>
public static class ArgumentParser
{
    private static readonly Option<bool> Headless = new("--headless") { Description = "run without a window or sound device, fixed 1/60 s frames" };
    /// <summary>
    /// Null means the option was not given, which Check needs to tell apart from a number. Whole
    /// replaces the library's own conversion to give a clearer message.
    /// </summary>
    private static readonly Option<int?> Frames = new("--frames") { CustomParser = r => Whole(r, "--frames"), Description = "quit cleanly after N frames", HelpName = "N" };
    /// <summary>
    /// Not nullable, so a line without a seed runs the same as one with 0. The ?? 0 only satisfies
    /// the type after Whole has failed, and Parse then stops on the error.
    /// </summary>
    private static readonly Option<int> Seed = new("--seed") { CustomParser = r => Whole(r, "--seed") ?? 0, Description = "random seed", HelpName = "S" };
    private static readonly Option<string?> DataDir = new("--data-dir") { Description = "folder for progress and settings", HelpName = "DIR" };
    private static readonly Option<string?> RemoteConfig = new("--remote-config") { Description = "remote configuration file laid over the shipped one", HelpName = "FILE" };
    private static readonly Option<string?> Services = new("--services") { Description = "address of the publisher service (http or https)", HelpName = "URL" };
    private static readonly Option<string?> Screenshot = new("--screenshot") { Description = "write a PNG of the window", HelpName = "FILE" };
    private static readonly Option<int?> ScreenshotAt = new("--screenshot-at") { CustomParser = r => Whole(r, "--screenshot-at"), Description = "frame of the screenshot (default: the last)", HelpName = "FRAME" };
    /// <summary>
    /// Taken as plain text because it is a list; ParseFrames splits and checks it later.
    /// </summary>
    private static readonly Option<string?> ShotsAt = new("--shots-at") { Description = "frames of several screenshots, e.g. 120,300 (FILE-120.png, …)", HelpName = "F1,F2" };
    private static readonly Option<string?> FrameReport = new("--frame-report") { Description = "uncapped frames on a fixed 1/60 s step; write frame-time mean and p99 (JSON) here", HelpName = "FILE" };
    private static readonly Option<string?> StartupReport = new("--startup-report") { Description = "write the time from the process's start to the end of the first frame (JSON) here", HelpName = "FILE" };
    private static readonly Option<string?> Input = new("--input") { Description = "play an input timeline", HelpName = "FILE" };
    /// <summary>
    /// The range shown comes from the same constants that Check tests, so help and check cannot
    /// drift apart.
    /// </summary>
    private static readonly Option<int?> Width = new("--width") { CustomParser = r => Whole(r, "--width"), Description = $"window width ({RunOptions.MinWidth}..{RunOptions.MaxSize})", HelpName = "PX" };
    private static readonly Option<int?> Height = new("--height") { CustomParser = r => Whole(r, "--height"), Description = $"window height ({RunOptions.MinHeight}..{RunOptions.MaxSize})", HelpName = "PX" };
    private static readonly Option<bool> FullScreen = new("--fullscreen") { Description = "start full screen (F11 toggles)" };
    private static readonly Option<bool> Bot = new("--bot") { Description = "let the player bot play" };
    private static readonly Option<int?> Runs = new("--runs") { CustomParser = r => Whole(r, "--runs"), Description = "quit after the bot has played N runs", HelpName = "N" };
    private static readonly Option<string?> Report = new("--report") { Description = "write the bot's run report (JSON) here", HelpName = "FILE" };
    private static readonly Option<string?> Collect = new("--bot-collect") { Description = "how the bot collects: free, video, cancel, fail or rotate (cannon mode: enters free, gems, coins, video or rotate)", HelpName = "HOW" };
    private static readonly Option<string?> Mode = new("--mode") { Description = "what the bot plays: main or cannon", HelpName = "MODE" };
    private static readonly Option<bool> BotShop = new("--bot-shop") { Description = "the bot also buys, rents and equips elements between runs" };
    private static readonly Option<string?> Quality = new("--quality") { Description = "quality tier for this run: low, medium or high", HelpName = "TIER" };
    /// <summary>
    /// Hidden options are accepted on the command line, but BuildUsage leaves them out.
    /// </summary>
    private static readonly Option<bool> Demo = new("--demo") { Hidden = true };
    private static readonly Option<string?> Scene = new("--scene") { Description = "start a small scene that shows one thing; \"list\" lists them", HelpName = "NAME" };

    private static readonly RootCommand Root = BuildRoot();
    // "@file" arguments stay plain arguments: the game never reads a file it was not asked for by an option
    private static readonly ParserConfiguration Config = new() { ResponseFileTokenReplacer = null };

    /// <summary>
    /// A new option must also be added to this list; if it is only declared as a field, the parser
    /// refuses it as unknown.
    /// </summary>
    private static RootCommand BuildRoot()
    {
        var root = new RootCommand("Wrekko: drive, launch, tumble.");
        foreach (var o in new Option[] { Headless, Frames, Seed, DataDir, RemoteConfig, Services, Screenshot, ScreenshotAt, ShotsAt, FrameReport, StartupReport, Input, Width, Height, FullScreen, Bot, Runs, Report, Collect, BotShop, Mode, Quality, Demo, Scene })
            root.Add(o);
        return root;
    }

    public static string Usage { get; } = BuildUsage();

    private static string BuildUsage()
    {
        var w = new StringWriter();
        w.WriteLine("usage: wrekko [options]");
        // Walks Root rather than a list of its own, so an added option appears in the help by
        // itself. The root command brings some options of its own, of which --version is skipped.
        foreach (var o in Root.Options)
        {
            if (o.Hidden || o.Name is "--version") continue;
            var name = o.HelpName is null ? o.Name : $"{o.Name} {o.HelpName}";
            // Names are padded to 24 columns so the descriptions line up: "--frames N" has 10
            // characters and gets 14 spaces.
            w.WriteLine($"  {name,-24} {o.Description}");
        }
        return w.ToString();
    }

    /// <summary>
    /// Answers in a fixed order: help, then the parser's first error, then the list of shots, then
    /// Check, then the timeline.
    /// </summary>
    public static ParseOutcome Parse(IReadOnlyList<string> args)
    {
        ParseResult r;
        try { r = Root.Parse(args, Config); }
        catch (Exception e) { return Fail(e.Message); }

        // Looks at the raw arguments before the parser's errors, so "--frames x --help" shows the
        // help and not a complaint about x.
        foreach (var t in args)
            if (t is "--help" or "-h" or "-?") return new ParseOutcome(ParseStatus.Help, null, null);
        if (r.Errors.Count > 0) return Fail(r.Errors[0].Message);

        var o = new RunOptions
        {
            Headless = r.GetValue(Headless),
            Frames = r.GetValue(Frames),
            Seed = r.GetValue(Seed),
            DataDirectory = r.GetValue(DataDir),
            RemoteConfigFile = r.GetValue(RemoteConfig),
            ServicesUrl = r.GetValue(Services),
            ScreenshotFile = r.GetValue(Screenshot),
            ScreenshotFrame = r.GetValue(ScreenshotAt),
            FrameReportFile = r.GetValue(FrameReport),
            StartupReportFile = r.GetValue(StartupReport),
            InputFile = r.GetValue(Input),
            Width = r.GetValue(Width) ?? RunOptions.DefaultWidth,
            Height = r.GetValue(Height) ?? RunOptions.DefaultHeight,
            FullScreen = r.GetValue(FullScreen),
            Bot = r.GetValue(Bot),
            Runs = r.GetValue(Runs),
            ReportFile = r.GetValue(Report),
            BotCollect = r.GetValue(Collect),
            BotShop = r.GetValue(BotShop),
            Mode = r.GetValue(Mode),
            Quality = r.GetValue(Quality),
            Demo = r.GetValue(Demo),
            Scene = r.GetValue(Scene),
        };
        // Handled apart from the other options because the text can be malformed. Without the
        // option, ShotFrames stays an empty array, so Check can read its Length without a null
        // test.
        if (r.GetValue(ShotsAt) is string shots)
        {
            var frames = ParseFrames(shots);
            if (frames is null) return Fail($"--shots-at must be frame numbers of at least 1 separated by commas (got {shots})");
            // The properties can only be set at creation, so the change is made on a copy.
            o = o with { ShotFrames = frames };
        }
        var error = Check(o);
        if (error is not null) return Fail(error);
        // Read only after Check has passed, so a missing file already has its own message and no
        // file is parsed for a line that is refused anyway.
        if (o.InputFile is not null)
        {
            var (timeline, inputError) = ReadTimeline(o.InputFile);
            if (inputError is not null) return Fail(inputError);
            o = o with { Timeline = timeline };
        }
        return new ParseOutcome(ParseStatus.Run, o, null);
    }

    /// <summary>
    /// Returns the text for the first broken rule, or null when all hold. It only looks at the disk
    /// and creates nothing, so a refused line leaves no trace.
    /// </summary>
    private static string? Check(RunOptions o)
    {
        // A null value does not match "is < 1", so an option that was not given passes; 0 is
        // refused.
        if (o.Frames is < 1) return $"--frames must be at least 1 (got {o.Frames})";
        // Width and height already have their defaults here, so there is no null case. For the
        // width, 404 is refused while 405 and 7680 are accepted.
        if (o.Width is < RunOptions.MinWidth or > RunOptions.MaxSize) return $"--width must be {RunOptions.MinWidth}..{RunOptions.MaxSize} (got {o.Width})";
        if (o.Height is < RunOptions.MinHeight or > RunOptions.MaxSize) return $"--height must be {RunOptions.MinHeight}..{RunOptions.MaxSize} (got {o.Height})";
        // TryParseSecure decides which addresses are allowed; its parsed result is dropped and the
        // text itself stays in the options.
        if (o.ServicesUrl is not null && !Wrekko.Game.Platform.ServiceHttp.TryParseSecure(o.ServicesUrl, out _))
            return $"--services must be an https address, or http on this computer (got {o.ServicesUrl})";
        if (o.ScreenshotFrame is not null && o.ScreenshotFile is null) return "--screenshot-at needs --screenshot";
        if (o.ShotFrames.Length > 0 && o.ScreenshotFile is null) return "--shots-at needs --screenshot";
        if (o.ShotFrames.Length > 0 && o.ScreenshotFrame is not null) return "--shots-at and --screenshot-at cannot be used together";
        if (o.FrameReportFile is not null)
        {
            if (o.Headless) return "--frame-report measures the window; it cannot be used with --headless";
            if (o.Frames is null) return "--frame-report needs --frames";
            // The full path is taken first because a bare "report.json" has an empty folder part,
            // while its full path names the current folder. A root such as "/" has no parent and
            // gives null, which the next test refuses.
            var dir = Path.GetDirectoryName(Path.GetFullPath(o.FrameReportFile));
            if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return $"--frame-report folder does not exist: {dir}";
        }
        if (o.StartupReportFile is not null)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(o.StartupReportFile));
            if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return $"--startup-report folder does not exist: {dir}";
        }
        if (o.ScreenshotFile is not null)
        {
            if (o.Headless) return "--screenshot needs a window; it cannot be used with --headless";
            if (o.ScreenshotFrame is < 1) return $"--screenshot-at must be at least 1 (got {o.ScreenshotFrame})";
            // Without a frame of its own the screenshot falls back to the last one, which is known
            // only when --frames is given.
            if (o.ScreenshotFrame is null && o.Frames is null && o.ShotFrames.Length == 0) return "--screenshot needs --screenshot-at or --frames (there is no last frame otherwise)";
            // A comparison with null is false, so this passes when either number is missing. With
            // --frames 200, a shot at 200 is accepted and one at 201 is refused.
            if (o.ScreenshotFrame > o.Frames) return $"--screenshot-at {o.ScreenshotFrame} is after the last frame ({o.Frames})";
            foreach (var f in o.ShotFrames)
                if (f > o.Frames) return $"--shots-at {f} is after the last frame ({o.Frames})";
            if (!o.ScreenshotFile.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"--screenshot file must end in .png: {o.ScreenshotFile}";
            var dir = Path.GetDirectoryName(Path.GetFullPath(o.ScreenshotFile));
            if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return $"--screenshot folder does not exist: {dir}";
            // A folder may itself be named "x.png" and so pass the two tests above.
            if (Directory.Exists(o.ScreenshotFile)) return $"--screenshot is a folder: {o.ScreenshotFile}";
        }
        if (o.Runs is < 1) return $"--runs must be at least 1 (got {o.Runs})";
        // These options only steer the bot, so giving one without --bot is reported and not
        // silently ignored.
        if ((o.Runs is not null || o.ReportFile is not null || o.BotCollect is not null || o.Mode is not null || o.BotShop) && !o.Bot) return "--runs, --report, --bot-collect, --bot-shop and --mode need --bot";
        if (o.Mode is not null && o.Mode is not ("main" or "cannon")) return $"--mode must be main or cannon (got {o.Mode})";
        // The same option takes different words in each mode: gems and coins count only for the
        // cannon, cancel and fail only outside it.
        if (o.IsCannon)
        {
            if (o.BotCollect is not null && RunOptions.ParseEntry(o.BotCollect) is null) return $"--bot-collect in cannon mode must be free, gems, coins, video or rotate (got {o.BotCollect})";
        }
        else if (o.BotCollect is not null && RunOptions.ParseCollect(o.BotCollect) is null) return $"--bot-collect must be free, video, cancel, fail or rotate (got {o.BotCollect})";
        if (o.ReportFile is not null)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(o.ReportFile));
            if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return $"--report folder does not exist: {dir}";
            if (Directory.Exists(o.ReportFile)) return $"--report is a folder: {o.ReportFile}";
        }
        // The words are compared exactly, so "High" is refused.
        if (o.Quality is not null && RunOptions.ParseQuality(o.Quality) is null) return $"--quality must be low, medium or high (got {o.Quality})";
        if (o.RemoteConfigFile is not null && !File.Exists(o.RemoteConfigFile)) return $"--remote-config file not found: {o.RemoteConfigFile}";
        if (o.InputFile is not null && !File.Exists(o.InputFile)) return $"--input file not found: {o.InputFile}";
        // A folder that does not exist yet is accepted; only a blank name or the path of an
        // existing file is refused.
        if (o.DataDirectory is not null)
        {
            if (o.DataDirectory.Trim().Length == 0) return "--data-dir is empty";
            if (File.Exists(o.DataDirectory)) return $"--data-dir is a file, not a folder: {o.DataDirectory}";
        }
        return null;
    }

    /// <summary>
    /// Gives the frames in rising order, or null if any part is bad, so one wrong entry refuses the
    /// whole list.
    /// </summary>
    private static int[]? ParseFrames(string text)
    {
        // Spaces and empty parts are dropped: "120, 300," gives 120 and 300, while "," leaves
        // nothing and returns null.
        var parts = text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        var frames = new int[parts.Length];
        // NumberStyles.None allows digits only, so "+5" and "-5" fail, as does a number too large
        // for an int. "0" parses and is then refused by the second test.
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out frames[i]) || frames[i] < 1)
                return null;
        // "300,120" becomes 120, 300, the order that ShotFrames promises. Repeated numbers are
        // kept.
        Array.Sort(frames);
        return frames;
    }

    /// <summary>
    /// Bad content, read failures and denied access become error text with a null timeline; other
    /// exceptions pass through to the caller.
    /// </summary>
    private static (InputTimeline? Timeline, string? Error) ReadTimeline(string file)
    {
        try { return (InputTimeline.ReadFile(file), null); }
        catch (FormatException e) { return (null, $"--input {LogText.Excerpt(file, 200)}: {e.Message}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"--input {LogText.Excerpt(file, 200)} cannot be read: {e.Message}");
        }
    }

    // the parser's own message for a bad number names a .NET type; a player should read what the option wants
    private static int? Whole(System.CommandLine.Parsing.ArgumentResult r, string option)
    {
        if (r.Tokens.Count != 1) return null; // the parser reports a missing or repeated value itself
        var text = r.Tokens[0].Value;
        // A leading sign is allowed here so that "-5" counts as a number and Check can answer with
        // the range the option wants.
        if (int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var v)) return v;
        // Tells apart the two ways to fail: 2147483648 is all digits and so too large for an int,
        // while "1.5" or "12a" is not a whole number.
        bool digits = text.Length > 0 && text.TrimStart('-', '+').All(char.IsAsciiDigit);
        // The error is added to the parse result, where Parse finds it and stops before the null
        // returned below is read as "not given".
        r.AddError(digits
            ? $"{option} is too large (got {LogText.Excerpt(text, 40)})"
            : $"{option} needs a whole number (got '{LogText.Excerpt(text, 40)}')");
        return null;
    }

    /// <summary>
    /// Every error outcome is made here, which keeps the promise of a single line: a message with
    /// line breaks has them turned into spaces.
    /// </summary>
    private static ParseOutcome Fail(string message)
    {
        // one line, whatever the parser said
        var line = message.ReplaceLineEndings(" ").Trim();
        return new ParseOutcome(ParseStatus.Error, null, line);
    }
}
