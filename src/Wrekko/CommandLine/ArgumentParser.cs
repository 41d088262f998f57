using System.CommandLine;
using Wrekko.Engine;

namespace Wrekko.Desktop;

public enum ParseStatus { Run, Help, Error }

/// <summary>The outcome of reading the command line: options to run with, a request for help, or one error line.</summary>
public sealed record ParseOutcome(ParseStatus Status, RunOptions? Options, string? Error)
{
    public const int UsageExitCode = 2;
}

/// <summary>
/// Reads and checks the command line before anything is created or written, so a bad line costs nothing
/// but one message and exit code 2.
/// </summary>
public static class ArgumentParser
{
    private static readonly Option<bool> Headless = new("--headless") { Description = "run without a window or sound device, fixed 1/60 s frames" };
    private static readonly Option<int?> Frames = new("--frames") { Description = "quit cleanly after N frames", HelpName = "N" };
    private static readonly Option<int> Seed = new("--seed") { Description = "random seed", HelpName = "S" };
    private static readonly Option<string?> DataDir = new("--data-dir") { Description = "folder for progress and settings", HelpName = "DIR" };
    private static readonly Option<string?> RemoteConfig = new("--remote-config") { Description = "remote configuration file laid over the shipped one", HelpName = "FILE" };
    private static readonly Option<string?> Services = new("--services") { Description = "address of the publisher service (http or https)", HelpName = "URL" };
    private static readonly Option<string?> Screenshot = new("--screenshot") { Description = "write a PNG of the window", HelpName = "FILE" };
    private static readonly Option<int?> ScreenshotAt = new("--screenshot-at") { Description = "frame of the screenshot (default: the last)", HelpName = "FRAME" };
    private static readonly Option<string?> Input = new("--input") { Description = "play an input timeline", HelpName = "FILE" };
    private static readonly Option<int?> Width = new("--width") { Description = $"window width ({RunOptions.MinSize}..{RunOptions.MaxSize})", HelpName = "PX" };
    private static readonly Option<int?> Height = new("--height") { Description = $"window height ({RunOptions.MinSize}..{RunOptions.MaxSize})", HelpName = "PX" };
    private static readonly Option<bool> FullScreen = new("--fullscreen") { Description = "start full screen (F11 toggles)" };
    private static readonly Option<bool> Bot = new("--bot") { Description = "let the player bot play" };
    private static readonly Option<int?> Runs = new("--runs") { Description = "quit after the bot has played N runs", HelpName = "N" };
    private static readonly Option<string?> Report = new("--report") { Description = "write the bot's run report (JSON) here", HelpName = "FILE" };
    private static readonly Option<string?> Collect = new("--bot-collect") { Description = "how the bot collects: free, video, cancel, fail or rotate", HelpName = "HOW" };
    private static readonly Option<bool> BotShop = new("--bot-shop") { Description = "the bot also buys, rents and equips elements between runs" };
    private static readonly Option<bool> Demo = new("--demo") { Hidden = true };

    private static readonly RootCommand Root = BuildRoot();
    // "@file" arguments stay plain arguments: the game never reads a file it was not asked for by an option
    private static readonly ParserConfiguration Config = new() { ResponseFileTokenReplacer = null };

    private static RootCommand BuildRoot()
    {
        var root = new RootCommand("Wrekko: drive, launch, tumble.");
        foreach (var o in new Option[] { Headless, Frames, Seed, DataDir, RemoteConfig, Services, Screenshot, ScreenshotAt, Input, Width, Height, FullScreen, Bot, Runs, Report, Collect, BotShop, Demo })
            root.Add(o);
        return root;
    }

    public static string Usage { get; } = BuildUsage();

    private static string BuildUsage()
    {
        var w = new StringWriter();
        w.WriteLine("usage: wrekko [options]");
        foreach (var o in Root.Options)
        {
            if (o.Hidden || o.Name is "--version") continue;
            var name = o.HelpName is null ? o.Name : $"{o.Name} {o.HelpName}";
            w.WriteLine($"  {name,-24} {o.Description}");
        }
        return w.ToString();
    }

    public static ParseOutcome Parse(IReadOnlyList<string> args)
    {
        ParseResult r;
        try { r = Root.Parse(args, Config); }
        catch (Exception e) { return Fail(e.Message); }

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
            InputFile = r.GetValue(Input),
            Width = r.GetValue(Width) ?? RunOptions.DefaultWidth,
            Height = r.GetValue(Height) ?? RunOptions.DefaultHeight,
            FullScreen = r.GetValue(FullScreen),
            Bot = r.GetValue(Bot),
            Runs = r.GetValue(Runs),
            ReportFile = r.GetValue(Report),
            BotCollect = r.GetValue(Collect),
            BotShop = r.GetValue(BotShop),
            Demo = r.GetValue(Demo),
        };
        var error = Check(o);
        if (error is not null) return Fail(error);
        if (o.InputFile is not null)
        {
            var (text, inputError) = ReadTimeline(o.InputFile);
            if (inputError is not null) return Fail(inputError);
            o = o with { InputText = text };
        }
        return new ParseOutcome(ParseStatus.Run, o, null);
    }

    private static string? Check(RunOptions o)
    {
        if (o.Frames is < 1) return $"--frames must be at least 1 (got {o.Frames})";
        if (o.Width is < RunOptions.MinSize or > RunOptions.MaxSize) return $"--width must be {RunOptions.MinSize}..{RunOptions.MaxSize} (got {o.Width})";
        if (o.Height is < RunOptions.MinSize or > RunOptions.MaxSize) return $"--height must be {RunOptions.MinSize}..{RunOptions.MaxSize} (got {o.Height})";
        if (o.ServicesUrl is not null && !Wrekko.Game.ServiceHttp.TryParse(o.ServicesUrl, out _)) return $"--services must be an http or https address (got {o.ServicesUrl})";
        if (o.ScreenshotFrame is not null && o.ScreenshotFile is null) return "--screenshot-at needs --screenshot";
        if (o.ScreenshotFile is not null)
        {
            if (o.Headless) return "--screenshot needs a window; it cannot be used with --headless";
            if (o.ScreenshotFrame is < 1) return $"--screenshot-at must be at least 1 (got {o.ScreenshotFrame})";
            if (o.ScreenshotFrame is null && o.Frames is null) return "--screenshot needs --screenshot-at or --frames (there is no last frame otherwise)";
            if (o.ScreenshotFrame > o.Frames) return $"--screenshot-at {o.ScreenshotFrame} is after the last frame ({o.Frames})";
            if (!o.ScreenshotFile.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"--screenshot file must end in .png: {o.ScreenshotFile}";
            var dir = Path.GetDirectoryName(Path.GetFullPath(o.ScreenshotFile));
            if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return $"--screenshot folder does not exist: {dir}";
            if (Directory.Exists(o.ScreenshotFile)) return $"--screenshot is a folder: {o.ScreenshotFile}";
        }
        if (o.Runs is < 1) return $"--runs must be at least 1 (got {o.Runs})";
        if ((o.Runs is not null || o.ReportFile is not null || o.BotCollect is not null || o.BotShop) && !o.Bot) return "--runs, --report, --bot-collect and --bot-shop need --bot";
        if (o.BotCollect is not null && RunOptions.ParseCollect(o.BotCollect) is null) return $"--bot-collect must be free, video, cancel, fail or rotate (got {o.BotCollect})";
        if (o.ReportFile is not null)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(o.ReportFile));
            if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return $"--report folder does not exist: {dir}";
            if (Directory.Exists(o.ReportFile)) return $"--report is a folder: {o.ReportFile}";
        }
        if (o.RemoteConfigFile is not null && !File.Exists(o.RemoteConfigFile)) return $"--remote-config file not found: {o.RemoteConfigFile}";
        if (o.InputFile is not null && !File.Exists(o.InputFile)) return $"--input file not found: {o.InputFile}";
        if (o.DataDirectory is not null)
        {
            if (o.DataDirectory.Trim().Length == 0) return "--data-dir is empty";
            if (File.Exists(o.DataDirectory)) return $"--data-dir is a file, not a folder: {o.DataDirectory}";
        }
        return null;
    }

    private static (string? Text, string? Error) ReadTimeline(string file)
    {
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return (null, $"--input cannot be read: {e.Message}"); }
        try { InputTimeline.Parse(text); }
        catch (FormatException e) { return (null, $"--input {file}: {e.Message}"); }
        return (text, null);
    }

    private static ParseOutcome Fail(string message)
    {
        // one line, whatever the parser said
        var line = message.ReplaceLineEndings(" ").Trim();
        return new ParseOutcome(ParseStatus.Error, null, line);
    }
}
