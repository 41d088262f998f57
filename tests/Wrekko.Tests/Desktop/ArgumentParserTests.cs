/*
 * Checks how the desktop program turns its command line into run options, or into one short error.
 * Most tests call ArgumentParser.Parse and look at the status, the options and the error text; one
 * runs Program.Main to see the exit code and what is printed. Lines that name files use a
 * temporary folder, written as {dir} in the test data and filled in by Line. RunOptions helpers
 * then turn the accepted texts into enum values and file names.
 */
using Wrekko.Desktop;
using Wrekko.Desktop.CommandLine;

namespace Wrekko.Tests.Desktop;

public sealed class ArgumentParserTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no two cases share this folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("wrekko-args-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The test data must be constants, so the folder is filled in here. The line is split at
    /// spaces without regard to quotes, and an empty line gives no arguments at all.
    /// </summary>
    private string[] Line(string line) =>
        line.Replace("{dir}", _dir).Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Each row pairs a line with a text its error must contain, usually the option or value to
    /// blame. The size rows sit just outside the range: width 404 and 7681 are refused, while a
    /// later test accepts 405 and 7680. 99999999999 does not fit in an int and must be reported
    /// like any other bad number.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--frames abc", "abc")]
    [InlineData("--frames -5", "--frames")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--seed x1", "x1")]
    [InlineData("--width 404", "--width")]
    [InlineData("--width 7681", "--width")]
    [InlineData("--height 719", "--height")]
    [InlineData("--height 99999999999", "99999999999")]
    [InlineData("--input {dir}/missing.txt", "--input")]
    [InlineData("--remote-config {dir}/missing.json", "--remote-config")]
    [InlineData("--services http://example.com", "--services")]
    [InlineData("--services file:///etc/passwd", "--services")]
    [InlineData("--services nonsense", "--services")]
    [InlineData("--headless --screenshot {dir}/a.png --frames 3", "--headless")]
    [InlineData("--screenshot-at 4 --frames 9", "--screenshot")]
    [InlineData("--screenshot {dir}/a.png", "--screenshot-at or --frames")]
    [InlineData("--screenshot {dir}/a.png --frames 10 --screenshot-at 11", "after the last frame")]
    [InlineData("--screenshot {dir}/a.png --frames 10 --screenshot-at 0", "--screenshot-at")]
    [InlineData("--screenshot {dir}/a.bmp --frames 10", ".png")]
    [InlineData("--screenshot {dir}/nowhere/a.png --frames 10", "folder does not exist")]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames 1 --frames 2", "--frames")]
    [InlineData("--runs 3", "need --bot")]
    [InlineData("--bot --runs 0", "--runs")]
    [InlineData("--bot --bot-collect sometimes", "--bot-collect")]
    [InlineData("--mode cannon", "need --bot")]
    [InlineData("--bot --mode sideways", "--mode")]
    [InlineData("--bot --mode cannon --bot-collect cancel", "cannon mode")]
    [InlineData("--bot --bot-collect gems", "--bot-collect")]
    [InlineData("--bot --report {dir}/nowhere/r.json", "--report folder")]
    [InlineData("--shots-at 5,9 --frames 10", "needs --screenshot")]
    [InlineData("--screenshot {dir}/a.png --shots-at 5,x", "--shots-at")]
    [InlineData("--screenshot {dir}/a.png --shots-at 0,4 --frames 9", "--shots-at")]
    [InlineData("--screenshot {dir}/a.png --shots-at 4,12 --frames 9", "after the last frame")]
    [InlineData("--screenshot {dir}/a.png --shots-at 4 --screenshot-at 4 --frames 9", "together")]
    [InlineData("--frame-report {dir}/f.json", "needs --frames")]
    [InlineData("--headless --frames 9 --frame-report {dir}/f.json", "--headless")]
    [InlineData("--startup-report {dir}/nowhere/s.json", "--startup-report folder")]
    [InlineData("--quality ultra", "--quality")]
    [InlineData("--quality LOW", "--quality")]
    public void A_bad_line_gives_one_error_line(string line, string mentions)
    {
        var outcome = ArgumentParser.Parse(Line(line));

        Assert.Equal(ParseStatus.Error, outcome.Status);
        // An error carries no options, so a caller cannot start a run from a line that was partly
        // understood.
        Assert.Null(outcome.Options);
        Assert.Contains(mentions, outcome.Error);
        Assert.DoesNotContain('\n', outcome.Error!);
        // An exception's type name in the text would mean that a raw .NET error had reached the
        // user.
        Assert.DoesNotContain("System.", outcome.Error);
    }

    /// <summary>
    /// Each entry is a file name, its content and a text the error must contain. The last one
    /// expects the escape character to be written out as \e, so the error can quote the line
    /// without controlling the terminal.
    /// </summary>
    public static TheoryData<string, byte[], string> BadTimelines => new()
    {
        // 400 drags of 100 000 frames: 11 KB that would have expanded to 40 million events
        { "drags.txt", System.Text.Encoding.ASCII.GetBytes(string.Concat(Enumerable.Range(0, 400).Select(i => $"{i} drag 0 0 1080 1920 100000\n"))), "1000000 events" },
        { "binary.bin", [0x7f, 0x45, 0x4c, 0x46, 0x02, 0x01, 0x1b, 0x5b, 0x32, 0x4a, 0x00, 0x00, 0x9b, 0x07], "not a text file" },
        { "latin1.txt", [0x31, 0x20, 0x74, 0x61, 0x70, 0x20, 0xe9, 0x1b, 0x5b, 0x32, 0x4a], "not UTF-8" },
        { "escape.txt", System.Text.Encoding.UTF8.GetBytes("1 tap \u001b[2J 5\n"), @"\e[2J" },
    };

    [Theory]
    [MemberData(nameof(BadTimelines))]
    public void A_bad_input_file_is_one_short_printable_line(string name, byte[] content, string mentions)
    {
        var path = Path.Combine(_dir, name);
        // Written as raw bytes, because writing text would encode the malformed content into
        // something valid.
        File.WriteAllBytes(path, content);

        // Passed as an array instead of through Line, so a space in the temporary path does no
        // harm.
        var outcome = ArgumentParser.Parse(["--input", path]);

        Assert.Equal(ParseStatus.Error, outcome.Status);
        Assert.Contains(mentions, outcome.Error);
        // U+FFFD is what .NET puts in place of bytes it cannot decode, so finding it would mean
        // badly decoded content had been quoted.
        Assert.DoesNotContain(outcome.Error!, c => char.IsControl(c) || c == '\uFFFD');
        // The limit covers the whole message, and the message itself is shown if the check fails.
        Assert.True(outcome.Error!.Length < 300, outcome.Error);
    }

    [Fact]
    public void A_bad_line_exits_2_with_the_error_then_the_usage_and_writes_nothing()
    {
        var dataDir = Path.Combine(_dir, "data");
        var err = new StringWriter();
        // Console.Error belongs to the whole process, so it is put back in the finally block even
        // if Main throws.
        var oldErr = Console.Error;
        Console.SetError(err);
        int code;
        try { code = Program.Main(["--data-dir", dataDir, "--frames", "-1"]); }
        finally { Console.SetError(oldErr); }

        // The log lines, which start with a bracket, are dropped before the error and the usage
        // are looked up by position.
        Assert.Equal(2, code);
        // the console is the process's: log lines of other engines running beside this test may land in it
        var lines = err.ToString().Split('\n').Where(l => !l.StartsWith('[')).ToArray();
        Assert.StartsWith("wrekko: ", lines[0]);
        Assert.StartsWith("usage: wrekko", lines[1]);
        // The data folder was named on the line, so its absence shows that the refusal came before
        // anything was set up.
        Assert.False(Directory.Exists(dataDir));
    }

    [Fact]
    public void An_at_file_is_not_read_as_more_arguments()
    {
        var rsp = Path.Combine(_dir, "args.rsp");
        // The content is a valid line by itself. If the file were read as arguments the parse
        // would succeed, so an error proves that it was not.
        File.WriteAllText(rsp, "--frames 5");
        var outcome = ArgumentParser.Parse(["@" + rsp]);
        Assert.Equal(ParseStatus.Error, outcome.Status);
        Assert.Contains("@", outcome.Error);
    }

    [Fact]
    public void A_data_dir_that_is_a_file_is_refused()
    {
        var file = Path.Combine(_dir, "file");
        // The path exists but cannot serve as a folder, which a plain check for existence would
        // miss.
        File.WriteAllText(file, "x");
        var outcome = ArgumentParser.Parse(["--data-dir", file]);
        Assert.Equal(ParseStatus.Error, outcome.Status);
        Assert.Contains("--data-dir", outcome.Error);
    }

    [Theory]
    [InlineData("--bot --mode cannon --runs 4 --bot-collect gems", true, Wrekko.Game.Bot.CannonEntry.Gems)]
    [InlineData("--bot --mode cannon --bot-collect rotate", true, Wrekko.Game.Bot.CannonEntry.Rotate)]
    [InlineData("--bot --mode main --bot-collect free", false, Wrekko.Game.Bot.CannonEntry.Free)]
    public void The_bot_mode_and_its_way_in_parse(string line, bool cannon, Wrekko.Game.Bot.CannonEntry entry)
    {
        var o = ArgumentParser.Parse(Line(line)).Options!;
        Assert.Equal(cannon, o.IsCannon);
        // The entry is compared only in cannon mode; the main row checks just that the line parses
        // and is not taken for cannon.
        if (cannon) Assert.Equal(entry, RunOptions.ParseEntry(o.BotCollect!));
    }

    [Fact]
    public void A_full_line_parses()
    {
        var config = Path.Combine(_dir, "remote.json");
        // The config file has to exist, since a missing one is refused. The screenshot need not,
        // only its folder.
        File.WriteAllText(config, "{}");
        var shot = Path.Combine(_dir, "shot.png");

        // Covers the edges that are allowed: the narrowest width, 405, the largest height, 7680,
        // and a negative seed, although a negative frame count is an error.
        var outcome = ArgumentParser.Parse(["--frames", "150", "--seed", "-7", "--data-dir", _dir, "--remote-config", config,
            "--screenshot", shot, "--screenshot-at", "120", "--width", "405", "--height", "7680", "--fullscreen"]);

        Assert.Equal(ParseStatus.Run, outcome.Status);
        var o = outcome.Options!;
        Assert.Equal(150, o.Frames);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(_dir, o.DataDirectory);
        Assert.Equal(config, o.RemoteConfigFile);
        Assert.Equal(shot, o.ScreenshotFile);
        // The frame that was asked for wins over the last one, 150.
        Assert.Equal(120, o.EffectiveScreenshotFrame);
        Assert.Equal((405, 7680), (o.Width, o.Height));
        Assert.True(o.FullScreen);
        Assert.False(o.Headless);
    }

    [Theory]
    [InlineData("", null, 540, 960, false)]
    [InlineData("--headless --frames 5", 5, 540, 960, true)]
    [InlineData("--width 1080 --height 1920", null, 1080, 1920, false)]
    public void Defaults_fill_what_is_not_given(string line, int? frames, int width, int height, bool headless)
    {
        var outcome = ArgumentParser.Parse(Line(line));

        Assert.Equal(ParseStatus.Run, outcome.Status);
        Assert.Equal(frames, outcome.Options!.Frames);
        Assert.Equal((width, height, headless), (outcome.Options.Width, outcome.Options.Height, outcome.Options.Headless));
        // No row asks for a screenshot, so there is no frame to take, not even the last one when
        // --frames is given.
        Assert.Null(outcome.Options.EffectiveScreenshotFrame);
    }

    /// <summary>
    /// The names are matched in lower case only: "LOW" is among the refused lines above.
    /// </summary>
    [Theory]
    [InlineData("low", Wrekko.Game.Presentation.DeviceQuality.low)]
    [InlineData("medium", Wrekko.Game.Presentation.DeviceQuality.medium)]
    [InlineData("high", Wrekko.Game.Presentation.DeviceQuality.high)]
    public void A_quality_tier_for_the_run_is_read_by_name(string tier, Wrekko.Game.Presentation.DeviceQuality expected)
    {
        var outcome = ArgumentParser.Parse(["--quality", tier]);
        Assert.Equal(ParseStatus.Run, outcome.Status);
        Assert.Equal(expected, RunOptions.ParseQuality(outcome.Options!.Quality!));
    }

    [Fact]
    public void A_screenshot_series_is_sorted_and_each_shot_named_after_its_frame()
    {
        var outcome = ArgumentParser.Parse(Line("--screenshot {dir}/s.png --shots-at 300,60,120 --frames 400"));

        Assert.Equal(ParseStatus.Run, outcome.Status);
        // The frames are given out of order and come back ascending.
        Assert.Equal([60, 120, 300], outcome.Options!.ShotFrames);
        // A series replaces the single screenshot, so the last frame, 400, is not added to it.
        Assert.Null(outcome.Options.EffectiveScreenshotFrame);
        // The frame number goes before the extension: s.png at frame 120 becomes s-120.png.
        Assert.Equal(Path.Combine(_dir, "s-120.png"), RunOptions.ShotFile(Path.Combine(_dir, "s.png"), 120));
    }

    [Fact]
    public void Without_screenshot_at_the_last_frame_is_taken()
    {
        var outcome = ArgumentParser.Parse(["--frames", "42", "--screenshot", Path.Combine(_dir, "s.png")]);
        // With 42 frames and no frame chosen, the screenshot is taken at 42. This is why a
        // screenshot needs either --screenshot-at or --frames.
        Assert.Equal(42, outcome.Options!.EffectiveScreenshotFrame);
    }

    /// <summary>
    /// Help has a status of its own, so the caller can tell it from both a run and a mistake.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_not_an_error(string arg) => Assert.Equal(ParseStatus.Help, ArgumentParser.Parse([arg]).Status);

    [Fact]
    public void The_usage_lists_the_options_but_not_the_hidden_demo()
    {
        Assert.Contains("--screenshot-at", ArgumentParser.Usage);
        // The demo option is left out of the help on purpose, so adding it to the usage text fails
        // here.
        Assert.DoesNotContain("--demo", ArgumentParser.Usage);
    }
}
