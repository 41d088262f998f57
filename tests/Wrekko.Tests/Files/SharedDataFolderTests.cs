/*
 * Tests the save store and the analytics log where the folder is shared or cannot be written,
 * using real child processes wherever file modes or locks between processes matter. Each test gets
 * its own temporary folder, and Dispose opens its modes again before deleting it. The process
 * tests start the probe or the game through ChildProcess, wait for it to end, then read the folder
 * from this process to see what was really saved. The last two tests stay in this process and
 * watch which notice the engine shows for each state of the store.
 */
using System.Text.Json;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Game.Platform;
using Wrekko.Tests.Prefs;

namespace Wrekko.Tests.Files;

/// <summary>The data folder as other processes see it: a store the player may not write, two copies of the game at once.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class SharedDataFolderTests : IDisposable
{
    /// <summary>
    /// Each group of three bits is read, write and execute for owner, group and others. The
    /// read-only folder keeps its execute bits, since without them the files inside could not be
    /// reached at all.
    /// </summary>
    private const UnixFileMode Open = (UnixFileMode)0b111_111_111, ReadOnlyFile = (UnixFileMode)0b100_100_100,
        ReadWriteFile = (UnixFileMode)0b110_100_100, ReadOnlyFolder = (UnixFileMode)0b101_101_101;

    private readonly TempFolder _folder = new();

    private string Db => _folder.Combine(SqlitePreferences.FileName);

    /// <summary>
    /// A test that fails midway may leave the folder read-only, and its files could then not be
    /// deleted, so the modes are opened first.
    /// </summary>
    public void Dispose()
    {
        File.SetUnixFileMode(_folder.Path, Open);
        _folder.Dispose();
    }

    /// <summary>
    /// The store is closed before the modes change, so the values are on disk and no handle from
    /// this process is left when a child opens it.
    /// </summary>
    private void MakeStore(Action<SqlitePreferences> fill)
    {
        using (var store = SqlitePreferences.OpenOrRecover(_folder.Path)) fill(store);
        File.SetUnixFileMode(_folder.Path, Open);
    }

    /// <summary>
    /// The two cases block writing in different ways. With a read-only file the folder stays open
    /// to new files; with a read-only folder the file's owner may still write to it, but nothing
    /// can be created, renamed or deleted beside it.
    /// </summary>
    private void Lock(string what)
    {
        File.SetUnixFileMode(Db, what == "read-only file" ? ReadOnlyFile : ReadWriteFile);
        File.SetUnixFileMode(_folder.Path, what == "read-only folder" ? ReadOnlyFolder : Open);
    }

    /// <summary>
    /// A store that is set aside gets ".broken-" in its name, so the database must still be under
    /// its own name with no such entry next to it.
    /// </summary>
    private void AssertNothingMoved()
    {
        Assert.True(File.Exists(Db));
        Assert.DoesNotContain(Directory.EnumerateFileSystemEntries(_folder.Path), p => p.Contains(".broken-"));
    }

    [SkippableTheory]
    [InlineData("read-only file")]
    [InlineData("read-only folder")]
    public async Task A_store_that_cannot_be_written_is_loaded_played_and_never_moved(string what)
    {
        // AsOtherUser gives an empty string when the tests are not root, which is fine because the
        // modes already bind that user; only null means there is no way to run the case.
        Skip.If(ChildProcess.AsOtherUser() is null, "running as root without setpriv: no user that file modes stop");
        MakeStore(s => { s.SetString("coins", "1234"); s.SetInt("playerCoins", 777); });
        Lock(what);

        // run as a user the modes apply to: root writes whatever the modes say
        var (code, stdout, stderr) = await ChildProcess.Run(ChildProcess.ProbePath(), ["--read", _folder.Path, "coins"], asOther: true);
        Assert.True(code == 0, stderr);
        // The probe prints the status and then the value, so one line proves both that the store
        // is read-only and that its old data was loaded.
        Assert.Equal($"{PreferencesStatus.ReadOnly} 1234", stdout.Trim());
        Assert.Contains("will not be saved this session", stderr);

        // the game itself: it plays on and tells the player
        var game = await ChildProcess.Run(ChildProcess.GamePath(), ["--headless", "--frames", "30", "--data-dir", _folder.Path], asOther: true);
        Assert.True(game.Code == 0, game.Err);
        Assert.Contains("Notice: PROGRESS WILL NOT BE SAVED:", game.Out);

        // The modes are put back so that this process can open the store normally; the values
        // below then show that neither child changed or lost them.
        File.SetUnixFileMode(_folder.Path, Open);
        File.SetUnixFileMode(Db, ReadWriteFile);
        AssertNothingMoved();
        using var after = SqlitePreferences.OpenOrRecover(_folder.Path);
        Assert.Equal(PreferencesStatus.Opened, after.Status);
        Assert.Equal("1234", after.GetString("coins"));
        Assert.Equal(777, after.GetInt("playerCoins"));
    }

    [Fact]
    public async Task Two_copies_on_one_folder_the_first_saves_the_second_is_told_and_every_analytics_line_is_whole()
    {
        var game = ChildProcess.GamePath();
        // the first plays on until it is interrupted, as a player closing it would
        using var first = ChildProcess.Start(game, ["--headless", "--bot", "--runs", "500", "--seed", "5", "--data-dir", _folder.Path]);
        try
        {
            using var guard = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            // back in the menu after a run: its payout is credited
            int menus = 0;
            // Two menu lines are needed because the game also enters the menu at the start, before
            // anything has been earned. The loop also ends if the output closes early.
            while (menus < 2 && await first.StandardOutput.ReadLineAsync(guard.Token) is { } line)
                if (line == "state: inMenu") menus++;
            // The rest of the output is read in the background. If nobody read it, the pipe would
            // fill up and the first copy would block on a write instead of playing on.
            var drain = first.StandardOutput.ReadToEndAsync(guard.Token);

            var second = await ChildProcess.Run(game, ["--headless", "--frames", "40", "--data-dir", _folder.Path]);
            Assert.True(second.Code == 0, second.Err);
            Assert.Contains("another running copy", second.Err);
            Assert.Contains("Notice: PROGRESS WILL NOT BE SAVED: Wrekko is already running", second.Out);

            // If the first copy had already ended, the second would not have been sharing the
            // folder for its whole run.
            Assert.False(first.HasExited, "the first copy was still playing");
            // An interrupt lets the game shut down by itself, and exit code 0 confirms that it
            // did; Kill is only the fallback in the finally.
            using (var interrupt = System.Diagnostics.Process.Start("kill", ["-INT", first.Id.ToString()])) await interrupt.WaitForExitAsync(guard.Token);
            await first.WaitForExitAsync(guard.Token);
            Assert.True(first.ExitCode == 0, await first.StandardError.ReadToEndAsync(guard.Token));
            await drain;
        }
        finally { if (!first.HasExited) first.Kill(entireProcessTree: true); }

        // Opened here, after the first copy has gone, the store must be writable again and hold
        // what that copy earned.
        using (var store = SqlitePreferences.OpenOrRecover(_folder.Path))
        {
            Assert.Equal(PreferencesStatus.Opened, store.Status);
            Assert.True(store.GetInt("playerCoins") > 0, "the first copy's payouts are saved");
        }
        AssertNothingMoved();
        var lines = File.ReadAllLines(_folder.Combine(AnalyticsLog.FileName));
        // A line torn or mixed by two writers would fail to parse, or would parse to something
        // other than an object.
        Assert.All(lines, l => Assert.Equal(JsonValueKind.Object, JsonDocument.Parse(l).RootElement.ValueKind));
        Assert.Contains(lines, l => l.Contains("\"level_start\""));
    }

    [Fact]
    public async Task Two_processes_logging_at_once_leave_every_line_whole_and_none_lost()
    {
        const int events = 1500;
        var probe = ChildProcess.ProbePath();
        using var a = ChildProcess.Start(probe, ["--analytics", _folder.Path, events.ToString(), "A"]);
        using var b = ChildProcess.Start(probe, ["--analytics", _folder.Path, events.ToString(), "B"]);
        try
        {
            // Both children are waited for before either gets its "go", so the slower start of one
            // does not let the other finish alone.
            Assert.Equal("ready", await a.StandardOutput.ReadLineAsync());
            Assert.Equal("ready", await b.StandardOutput.ReadLineAsync());
            // both start writing at once
            a.StandardInput.WriteLine("go"); a.StandardInput.Flush();
            b.StandardInput.WriteLine("go"); b.StandardInput.Flush();
            await a.WaitForExitAsync();
            await b.WaitForExitAsync();
            Assert.True(a.ExitCode == 0 && b.ExitCode == 0, await a.StandardError.ReadToEndAsync() + await b.StandardError.ReadToEndAsync());
        }
        finally
        {
            if (!a.HasExited) a.Kill(entireProcessTree: true);
            if (!b.HasExited) b.Kill(entireProcessTree: true);
        }

        // the two together pass the rotation size, so rotated files count too
        var seen = new Dictionary<string, List<int>> { ["A"] = [], ["B"] = [] };
        // The trailing star takes in the current log and its rotated files; the lock file shares
        // the prefix but holds no events, so it is left out.
        foreach (var file in Directory.EnumerateFiles(_folder.Path, AnalyticsLog.FileName + "*").Where(f => !f.EndsWith(".lock", StringComparison.Ordinal)))
            foreach (var line in File.ReadAllLines(file))
            {
                var p = JsonDocument.Parse(line).RootElement.GetProperty("params");
                seen[p.GetProperty("tag").GetString()!].Add(p.GetProperty("i").GetInt32());
            }
        // Each process numbers its events from 0 to 1499. Once sorted, a lost event leaves a gap
        // and one written twice makes the list too long, so both fail here.
        Assert.Equal(Enumerable.Range(0, events), seen["A"].Order());
        Assert.Equal(Enumerable.Range(0, events), seen["B"].Order());
    }

    [Fact]
    public void The_second_copy_and_a_store_set_aside_are_shown_on_screen_and_a_good_store_is_not()
    {
        // Stores are given as functions so that each is opened only on its turn and closed before
        // the next. A null key means that no notice may appear.
        var cases = new List<(string Name, Func<SqlitePreferences> Make, string? Key)>
        {
            ("good", () => SqlitePreferences.OpenOrRecover(_folder.Combine("good")), null),
            ("recovered", () =>
            {
                Directory.CreateDirectory(_folder.Combine("junk"));
                File.WriteAllText(_folder.Combine("junk", SqlitePreferences.FileName), "this is not a database at all, it is junk");
                return SqlitePreferences.OpenOrRecover(_folder.Combine("junk"));
            }, "save_recovered"),
            ("memory only", SqlitePreferences.MemoryOnlyStore, "save_unavailable"),
        };
        // Stays open until the test ends, which is what makes the "second copy" case find the
        // folder taken.
        using var held = SqlitePreferences.OpenOrRecover(_folder.Combine("held"));
        // no wait for the holder to let go: it never will here
        cases.Add(("second copy", () => SqlitePreferences.OpenOrRecover(_folder.Combine("held"), TimeProvider.System, 0), "save_other_copy"));

        using var log = new LogCapture();
        foreach (var (name, make, key) in cases)
        {
            using var store = make();
            using var host = new HeadlessHost(new EngineOptions { Preferences = store }, 1f / 60f);
            host.Engine.Scenes.Register("Empty", () => { });
            host.Engine.Scenes.LoadNow("Empty");
            var notice = SaveStatusNotice.Install(host.Engine)!;
            host.RunFrames(2);
            Assert.True(key == notice.ShownKey, $"{name}: shows {notice.ShownKey ?? "nothing"}");
            if (key is null) continue;
            // Half a second past the showing time, the notice must have gone by itself.
            host.RunSeconds(SaveStatusNotice.ShowSeconds + 0.5f);
            Assert.Null(notice.ShownKey);
        }
    }

    [Fact]
    public void Saving_that_stops_working_mid_session_is_shown_once_per_outage()
    {
        using var store = SqlitePreferences.OpenOrRecover(_folder.Path);
        using var host = new HeadlessHost(new EngineOptions { Preferences = store }, 1f / 60f);
        host.Engine.Scenes.Register("Empty", () => { });
        host.Engine.Scenes.LoadNow("Empty");
        var notice = SaveStatusNotice.Install(host.Engine)!;
        host.RunFrames(2);
        Assert.Null(notice.ShownKey);

        // what a full disk looks like to the store: every write fails
        using (var command = store.Connection!.CreateCommand()) { command.CommandText = "DROP TABLE prefs"; command.ExecuteNonQuery(); }
        // The write fails because its table is gone, and the notice follows within the next two
        // frames.
        store.SetInt("coins", 5);
        host.RunFrames(2);
        Assert.Equal("save_write_failing", notice.ShownKey);
        // Hiding clears the first notice, so the next failed write would show if it raised
        // another. It must not, as saving never worked in between and this is still the same
        // outage.
        notice.Hide();
        store.SetInt("coins", 6);
        host.RunFrames(2);
        Assert.Null(notice.ShownKey);
    }
}
