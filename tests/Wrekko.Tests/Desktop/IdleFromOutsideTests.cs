/*
 * Plays the bot twice on one data folder, moving the saved time stamp back eight hours in between,
 * and checks that the second run's report holds one idle offer, paid in full. The first run has to
 * come before the edit, because it leaves the database and the row that the update changes. The
 * edit goes through the external sqlite3 tool, and the test is skipped where that is not found.
 */
using System.Diagnostics;
using Wrekko.Desktop;
using Wrekko.Game.Bot;

namespace Wrekko.Tests.Desktop;

public sealed class IdleFromOutsideTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wrekko-idle-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableFact]
    public void A_bot_run_on_a_data_folder_whose_last_play_a_tester_set_eight_hours_back_shows_and_pays_the_offer()
    {
        Skip.If(Which("sqlite3") is null, "the sqlite3 tool is not installed");
        var data = Path.Combine(_dir, "data");
        Assert.Equal(0, Program.Main(["--headless", "--seed", "4", "--data-dir", data, "--bot", "--runs", "1"]));

        // as a tester would: the stamp moved eight hours back in the store itself
        var sql = "update prefs set value = strftime('%Y-%m-%dT%H:%M:%S', 'now', 'localtime', '-8 hours') where key = 'LastTimePlayed';";
        // sqlite3 also exits with 0 when an update matches no row, so the away time checked below
        // is what proves the stamp moved.
        var psi = new ProcessStartInfo("sqlite3") { RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(data, "prefs.db"));
        psi.ArgumentList.Add(sql);
        using (var p = Process.Start(psi)!) { p.WaitForExit(); Assert.Equal(0, p.ExitCode); }

        var report = Path.Combine(_dir, "report.json");
        Assert.Equal(0, Program.Main(["--headless", "--seed", "4", "--data-dir", data, "--bot", "--runs", "1", "--report", report]));
        var json = File.ReadAllText(report);
        foreach (var field in new[] { "\"idle\"", "\"awaySeconds\"", "\"paidCoins\"", "\"tripleReward\"" }) Assert.Contains(field, json);
        var idle = Assert.Single(RunReport.Read(report).Idle);
        // Eight hours are 28800 s; the range of 28740 to 28920 leaves room for the time the second
        // run takes.
        Assert.InRange(idle.AwaySeconds, 8 * 3600 - 60, 8 * 3600 + 120);
        Assert.Equal(480, idle.IdleMinutes);
        Assert.True(idle.Reward > 0);
        Assert.Equal(idle.Reward, idle.PaidCoins);
    }

    private static string? Which(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);
}
