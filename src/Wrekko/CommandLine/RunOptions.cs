namespace Wrekko.Desktop.CommandLine;

/// <summary>What the command line asked for, already checked.</summary>
public sealed record RunOptions
{
    public const int DefaultWidth = 540, DefaultHeight = 960, MaxSize = 7680;
    /// <summary>The smallest window the game supports: three quarters of the default, where the smallest text is still 12 pixels.</summary>
    public const int MinWidth = 405, MinHeight = 720;

    public bool Headless { get; init; }
    /// <summary>Quit cleanly after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }
    public int Seed { get; init; }
    public string? DataDirectory { get; init; }
    public string? RemoteConfigFile { get; init; }
    /// <summary>Base address of the publisher service (remote configuration, campaigns, impressions, analytics).</summary>
    public string? ServicesUrl { get; init; }
    public string? ScreenshotFile { get; init; }
    /// <summary>1-based frame whose picture is saved; defaults to the last frame.</summary>
    public int? ScreenshotFrame { get; init; }
    /// <summary>Frames (1-based, sorted) of a screenshot series; each goes to the file's name with "-FRAME" added.</summary>
    public int[] ShotFrames { get; init; } = [];
    /// <summary>Where a frame-time measurement goes; frames are then uncapped and the engine steps a fixed 1/60 s.</summary>
    public string? FrameReportFile { get; init; }
    /// <summary>Where the time from the process's start to the end of the first frame goes.</summary>
    public string? StartupReportFile { get; init; }
    public string? InputFile { get; init; }
    /// <summary>The input timeline, read and parsed once while checking the arguments.</summary>
    public Wrekko.Engine.Input.InputTimeline? Timeline { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public bool FullScreen { get; init; }
    /// <summary>Let the player bot play.</summary>
    public bool Bot { get; init; }
    /// <summary>Runs the bot plays before the game quits; null plays on.</summary>
    public int? Runs { get; init; }
    /// <summary>Where the bot writes its run report (JSON).</summary>
    public string? ReportFile { get; init; }
    /// <summary>How the bot collects a payout: free, video, cancel, fail or rotate.</summary>
    public string? BotCollect { get; init; }
    /// <summary>The bot also shops for elements between runs.</summary>
    public bool BotShop { get; init; }

    /// <summary>What the bot plays: "main" (the default) or "cannon".</summary>
    public string? Mode { get; init; }
    public bool IsCannon => Mode == "cannon";

    public static Wrekko.Game.Bot.CannonEntry? ParseEntry(string text) => text switch
    {
        "free" => Wrekko.Game.Bot.CannonEntry.Free,
        "gems" => Wrekko.Game.Bot.CannonEntry.Gems,
        "coins" => Wrekko.Game.Bot.CannonEntry.Coins,
        "video" => Wrekko.Game.Bot.CannonEntry.Video,
        "rotate" => Wrekko.Game.Bot.CannonEntry.Rotate,
        _ => null,
    };

    /// <summary>The quality tier for this run only: low, medium or high.</summary>
    public string? Quality { get; init; }

    public static Wrekko.Game.Presentation.DeviceQuality? ParseQuality(string text) => text switch
    {
        "low" => Wrekko.Game.Presentation.DeviceQuality.low,
        "medium" => Wrekko.Game.Presentation.DeviceQuality.medium,
        "high" => Wrekko.Game.Presentation.DeviceQuality.high,
        _ => null,
    };

    public static Wrekko.Game.Bot.BotCollect? ParseCollect(string text) => text switch
    {
        "free" => Wrekko.Game.Bot.BotCollect.Free,
        "video" => Wrekko.Game.Bot.BotCollect.Video,
        "cancel" => Wrekko.Game.Bot.BotCollect.VideoCancel,
        "fail" => Wrekko.Game.Bot.BotCollect.VideoFail,
        "rotate" => Wrekko.Game.Bot.BotCollect.Rotate,
        _ => null,
    };
    /// <summary>A small built-in scene for checking the drawing by eye instead of the game.</summary>
    public bool Demo { get; init; }
    /// <summary>A feature scene to start instead of the game ("list" prints them).</summary>
    public string? Scene { get; init; }

    /// <summary>The frame (1-based) at which the screenshot is taken, when one is asked for.</summary>
    public int? EffectiveScreenshotFrame => ScreenshotFile is null || ShotFrames.Length > 0 ? null : ScreenshotFrame ?? Frames;

    /// <summary>The file of a series' shot at a frame: "a/b.png" at 120 is "a/b-120.png".</summary>
    public static string ShotFile(string file, int frame) =>
        Path.Combine(Path.GetDirectoryName(file) ?? "", $"{Path.GetFileNameWithoutExtension(file)}-{frame}{Path.GetExtension(file)}");
}
