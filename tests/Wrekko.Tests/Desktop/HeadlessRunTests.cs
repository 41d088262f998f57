/*
 * Runs the program through Program.Main in headless mode and checks its exit code, the files it
 * leaves and what it logs, with a temporary folder for each test that is deleted afterwards.
 */
using Wrekko.Desktop;

namespace Wrekko.Tests.Desktop;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wrekko-headless-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_headless_run_boots_the_game_runs_its_frames_and_exits_cleanly()
    {
        var data = Path.Combine(_dir, "data");
        var startup = Path.Combine(_dir, "startup.json");
        int code = Program.Main(["--headless", "--frames", "120", "--seed", "3", "--data-dir", data, "--startup-report", startup]);

        Assert.Equal(0, code);
        Assert.True(Directory.Exists(data), "the game's data folder is made once the arguments are good");
        // the first frame's time is written once that frame has ended
        using var report = System.Text.Json.JsonDocument.Parse(File.ReadAllText(startup));
        Assert.True(report.RootElement.GetProperty("headless").GetBoolean());
        Assert.True(report.RootElement.GetProperty("firstFrameMs").GetDouble() > 0);
        Assert.True(report.RootElement.GetProperty("firstFrameEndUnixMs").GetDouble() > 0);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_one_plain_sentence_and_the_game_still_runs()
    {
        // A plain file stands where a parent folder is needed, so making "sub" below it must fail.
        File.WriteAllText(Path.Combine(_dir, "file"), "");
        var lines = new List<string>();
        // The sink is static: it is swapped before Main so that start-up lines are caught, locked
        // in case lines come from several threads, and put back in the finally block so later
        // tests log as before.
        Wrekko.Engine.Core.Log.Sink = (_, m) => { lock (lines) lines.Add(m); };
        int code;
        try { code = Program.Main(["--headless", "--frames", "5", "--data-dir", Path.Combine(_dir, "file", "sub")]); }
        finally { Wrekko.Engine.Core.Log.Sink = Wrekko.Engine.Core.Log.DefaultSink; }

        Assert.Equal(0, code);
        var line = Assert.Single(lines, l => l.Contains("data folder"));
        Assert.Contains("progress will not be saved this session", line);
        // An error text ending in a full stop, joined on with a semicolon, would leave ".;" in the
        // sentence.
        Assert.DoesNotContain(".;", line);
    }
}
