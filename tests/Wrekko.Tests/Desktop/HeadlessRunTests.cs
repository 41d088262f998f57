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
        int code = Program.Main(["--headless", "--frames", "120", "--seed", "3", "--data-dir", data]);

        Assert.Equal(0, code);
        Assert.True(Directory.Exists(data), "the game's data folder is made once the arguments are good");
    }
}
