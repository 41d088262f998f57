/*
 * Exercises SqlitePreferences.OpenOrRecover against real files and checks the status it reports,
 * what it logs and what a later open finds. Most tests follow one path: prepare or damage the
 * file, open a store and use it, dispose it, then reopen to see what truly reached the disk.
 * Disposing before the reopen matters, because a file held by one store is refused to the next. A
 * store that cannot use the file still works from memory, so tests look at both the live values
 * and the reopened ones. The temp folder, captured log and fake clock belong to one test instance.
 */
using System.Diagnostics;
using System.Reflection;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;
using Wrekko.Engine.Core;
using Wrekko.Engine.Prefs;

namespace Wrekko.Tests.Prefs;

/// <summary>What happens to the file itself: kills, damage, a second copy, folders that will not take a file.</summary>
public sealed class SqlitePreferencesFileTests : IDisposable
{
    /// <summary>
    /// The fake clock stands at this moment, and Stamp is the same moment as it appears in the name
    /// of a file moved aside: 01:02:03 UTC becomes T010203Z. Change both together.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 12, 23, 1, 2, 3, TimeSpan.Zero);
    private const string Stamp = "20261223T010203Z";

    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();
    private readonly FakeTimeProvider _clock = new(Now);

    private string DbPath => _folder.Combine(SqlitePreferences.FileName);

    /// <summary>
    /// The zero busy timeout keeps tests that open an already held file from waiting for it to come
    /// free.
    /// </summary>
    private SqlitePreferences Open() => SqlitePreferences.OpenOrRecover(_folder.Path, _clock, busyTimeoutMilliseconds: 0);

    [Fact]
    public async Task A_value_set_by_a_process_that_is_then_killed_is_there_at_the_next_open()
    {
        // The space and the emoji check that the value survives the command line as well as the
        // file.
        const string value = "1234 \U0001F697";
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList quotes each entry itself, so paths and values with spaces need no escaping.
        // The dotnet host takes the probe's path first; the rest goes to the probe.
        foreach (var arg in new[] { ProbePath(), _folder.Path, "coins", value }) start.ArgumentList.Add(arg);

        using var child = Process.Start(start)!;
        try
        {
            // The timeout only guards against a hung child; normally this returns as soon as the probe prints.
            using var guard = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            // The printed line is the signal that the set has returned. Killing the child earlier
            // would test nothing, as the value might not have been set yet.
            var said = await child.StandardOutput.ReadLineAsync(guard.Token);
            if (said != "set")
                Assert.Fail($"probe said '{said}', stderr: {await child.StandardError.ReadToEndAsync(guard.Token)}");

            // While the child runs the file is its own: this copy is told so and leaves the file where it is.
            using (var second = Open())
            {
                Assert.Equal(PreferencesStatus.InUseElsewhere, second.Status);
                Assert.False(second.IsPersistent);
                Assert.False(second.HasKey("coins"));
                // This goes to memory only; the last assertion, which expects the child's value,
                // would fail if it reached the file.
                second.SetString("coins", "from the second copy");
            }
            Assert.Contains(_log.At(LogLevel.Error), m => m.Contains(DbPath) && m.Contains("another running copy"));
            AssertNothingMovedAside();

            child.Kill();
            // Kill only asks for the end. Without the wait, the dying process could still hold the
            // file when it is reopened.
            await child.WaitForExitAsync();
        }
        finally
        {
            // Reached with a live child when something above failed; left running, it would keep
            // the file open while the temp folder is deleted.
            if (!child.HasExited) child.Kill(entireProcessTree: true);
        }

        using var reopened = Open();
        Assert.Equal(PreferencesStatus.Opened, reopened.Status);
        // The child had no chance to close its store, so the value must have been on disk, or in
        // the journal beside it, since the set.
        Assert.Equal(value, reopened.GetString("coins"));
    }

    [Fact]
    public void A_second_store_on_the_same_file_is_refused_without_touching_the_first()
    {
        using (var first = Open())
        {
            first.SetInt("coins", 10);
            using (var second = Open())
            {
                Assert.Equal(PreferencesStatus.InUseElsewhere, second.Status);
                second.SetInt("coins", 99);
                second.SetInt("stray", 1);
                // The refused store reads back its own 99 from memory, while the file keeps the
                // first store's values.
                Assert.Equal(99, second.GetInt("coins"));
            }
            // Set after the second store has closed, to show that its opening and closing did not
            // cost the first one its hold on the file.
            first.SetInt("coins", 11);
        }
        AssertNothingMovedAside();

        using var reopened = Open();
        Assert.Equal(11, reopened.GetInt("coins"));
        Assert.False(reopened.HasKey("stray"));
    }

    [Fact]
    public void Two_stores_opened_at_the_same_moment_on_a_new_folder_leave_exactly_one_holding_the_file()
    {
        var outcomes = new List<string>();
        for (int round = 0; round < 30; round++)
        {
            // The folder does not exist yet, so both threads also race to create it and the
            // database, not just to lock a finished file.
            var folder = _folder.Combine("round" + round);
            // Releases both threads together once the second has arrived, which makes the opens
            // overlap as closely as possible.
            using var start = new Barrier(2);
            var stores = new SqlitePreferences?[2];
            var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
            {
                start.SignalAndWait();
                stores[i] = SqlitePreferences.OpenOrRecover(folder, _clock, busyTimeoutMilliseconds: 50);
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
            // Sorting removes the question of which thread won, so a round gives the same text
            // either way.
            outcomes.Add(string.Join("+", stores.Select(s => s!.Status).Order()));
            // Disposed only after both opens have ended. Closing the winner sooner could let the
            // other thread open the file too, and the round would count two holders.
            foreach (var s in stores) s!.Dispose();
        }
        // Checked after all 30 rounds, so a failure shows how often the race went wrong.
        Assert.All(outcomes, o => Assert.Equal($"{PreferencesStatus.Opened}+{PreferencesStatus.InUseElsewhere}", o));
    }

    public static TheoryData<string> Damage() => new()
    {
        "garbage bytes", "scrambled pages", "another program's table", "a folder in the way", "garbage with journal files",
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void An_unreadable_file_is_moved_aside_and_a_fresh_store_works(string damage)
    {
        // Null for the folder case, which has no bytes to compare and is checked by its existence
        // instead.
        var original = MakeDamaged(damage);
        var broken = $"{DbPath}.broken-{Stamp}";

        using (var store = Open())
        {
            Assert.Equal(PreferencesStatus.Recovered, store.Status);
            Assert.True(store.IsPersistent);
            Assert.Equal(broken, store.BrokenFilePath);
            Assert.False(store.HasKey("coins"));
            // Recovery must leave a store that writes to disk; the reopen at the end looks for
            // this value.
            store.SetInt("coins", 5);
        }

        Assert.Contains(_log.At(LogLevel.Warning), m => m.Contains($"'{DbPath}'") && m.Contains($"'{broken}'"));
        // The damaged file is kept byte for byte, so its contents can still be examined or
        // rescued.
        if (original is not null) Assert.Equal(original, File.ReadAllBytes(broken));
        if (damage == "a folder in the way") Assert.True(Directory.Exists(broken));
        if (damage == "garbage with journal files")
        {
            // SQLite drops a -wal it cannot use on its own; what is left travels with the file. Nothing of the old
            // journals may stay beside the fresh store, where it would be read as the fresh store's own.
            Assert.Equal("shm junk"u8.ToArray(), File.ReadAllBytes(broken + "-shm"));
            Assert.False(File.Exists(DbPath + "-wal"));
            Assert.False(File.Exists(DbPath + "-shm"));
        }

        using var reopened = Open();
        Assert.Equal(PreferencesStatus.Opened, reopened.Status);
        Assert.Equal(5, reopened.GetInt("coins"));
    }

    [Fact]
    public void A_second_recovery_in_the_same_second_keeps_the_first_broken_file()
    {
        File.WriteAllBytes(DbPath, "first junk, not a database at all....."u8.ToArray());
        using (var store = Open()) Assert.Equal(PreferencesStatus.Recovered, store.Status);
        // Overwrites the fresh database that the first recovery left. The clock has not moved, so
        // the second recovery arrives at the same stamp and has to add "-1" to keep the first
        // broken file.
        File.WriteAllBytes(DbPath, "second junk, not a database either...."u8.ToArray());
        using (var store = Open())
        {
            Assert.Equal(PreferencesStatus.Recovered, store.Status);
            Assert.Equal($"{DbPath}.broken-{Stamp}-1", store.BrokenFilePath);
        }
        Assert.Equal("first junk, not a database at all....."u8.ToArray(), File.ReadAllBytes($"{DbPath}.broken-{Stamp}"));
        Assert.Equal("second junk, not a database either...."u8.ToArray(), File.ReadAllBytes($"{DbPath}.broken-{Stamp}-1"));
    }

    [Fact]
    public void Unreadable_rows_read_as_defaults_and_the_rest_of_the_file_is_kept()
    {
        using (var store = Open()) store.SetInt("good", 5);
        // A plain connection can write rows that the store's own setters would not produce. The
        // store above is already closed, so the file is free.
        using (var raw = RawConnection())
        {
            // As the key names show, kind 0 is an int, 1 a float and 2 a string. 1099511627776 is
            // 2^40, too wide for a 32-bit int, and kind 9 is unknown.
            Run(raw, """
                INSERT INTO prefs (key, kind, value) VALUES
                  ('unknown kind', 9, 1), ('int as text', 0, 'x'), ('int too wide', 0, 1099511627776),
                  ('float as text', 1, 'y'), ('string as int', 2, 3)
                """);
        }

        using (var store = Open())
        {
            Assert.Equal(PreferencesStatus.Opened, store.Status);
            Assert.Equal(5, store.GetInt("good"));
            Assert.False(store.HasKey("unknown kind"));
            Assert.Equal(-1, store.GetInt("int as text", -1));
            Assert.Equal(-1, store.GetInt("int too wide", -1));
            Assert.Equal(-1f, store.GetFloat("float as text", -1f));
            Assert.Equal("d", store.GetString("string as int", "d"));
            Assert.Contains(_log.At(LogLevel.Warning), m => m.Contains("5 unreadable"));
            // Setting replaces one bad row and deleting removes another, although neither could be
            // read. Of the five, three remain, which is the count expected at the reopen.
            store.SetInt("unknown kind", 3);
            store.DeleteKey("int as text");
        }
        AssertNothingMovedAside();

        using var reopened = Open();
        Assert.Equal(3, reopened.GetInt("unknown kind"));
        Assert.Contains(_log.At(LogLevel.Warning), m => m.Contains("3 unreadable"));
    }

    [Fact]
    public void An_absent_data_folder_is_created()
    {
        var nested = _folder.Combine("not", "there", "yet");
        using (var store = SqlitePreferences.OpenOrRecover(nested))
        {
            Assert.Equal(PreferencesStatus.Opened, store.Status);
            store.SetFloat("volume", 0.75f);
        }
        using var reopened = SqlitePreferences.OpenOrRecover(nested);
        Assert.Equal(0.75f, reopened.GetFloat("volume"));
    }

    [Fact]
    public void A_data_folder_that_cannot_exist_gives_a_working_memory_store_and_an_error()
    {
        // A file where a parent folder is needed, so the data folder cannot be created.
        var blocker = _folder.Combine("a-file");
        File.WriteAllText(blocker, "not a folder");
        var impossible = Path.Combine(blocker, "wrekko");

        using var store = SqlitePreferences.OpenOrRecover(impossible);

        Assert.Equal(PreferencesStatus.MemoryOnly, store.Status);
        Assert.False(store.IsPersistent);
        Assert.Contains(_log.At(LogLevel.Error), m => m.Contains(impossible));
        // The memory fallback must support the full set of operations, since the game carries on
        // using it as if nothing had happened.
        store.SetInt("coins", 3);
        store.SetString("name", "x");
        store.DeleteKey("name");
        Assert.Equal(3, store.GetInt("coins"));
        Assert.False(store.HasKey("name"));
        store.DeleteAll();
        Assert.False(store.HasKey("coins"));
    }

    [Fact]
    public void Failed_writes_keep_the_game_going_and_are_written_once_writing_works_again()
    {
        using (var store = Open())
        {
            store.SetInt("before", 1);
            // Dropped through the store's own connection while it is open, so that its next write
            // fails in the middle of a session.
            Run(store.Connection!, "DROP TABLE prefs");

            store.SetInt("coins", 7);
            store.SetString("name", "x");
            Assert.Equal(7, store.GetInt("coins"));
            Assert.Equal("x", store.GetString("name"));
            Assert.Single(_log.At(LogLevel.Error), m => m.Contains("coins") && m.Contains(DbPath));

            // The table comes back empty, so a value found at the reopen was written after this
            // point.
            Run(store.Connection!, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value ANY NOT NULL) STRICT, WITHOUT ROWID");
            // The same value again: it never reached the file, so it must be written now.
            store.SetInt("coins", 7);
        }
        Assert.Contains(_log.At(LogLevel.Info), m => m.Contains("works again"));

        using var reopened = Open();
        Assert.Equal(7, reopened.GetInt("coins"));
    }

    [Fact]
    public void Sets_made_while_the_journal_is_folded_in_wait_for_it_in_order_and_reach_the_file()
    {
        using (var store = Open())
        {
            store.SetInt("coins", 1);
            store.SetString("name", "a");
            store.SetInt("gone", 9);
            // Runs the callback as part of a checkpoint, which lets the test place its sets
            // exactly while the journal is being folded in, without relying on thread timing.
            store.RunCheckpointStep(() =>
            {
                // the game carries on: its own sets read back at once, before any reaches the file
                store.SetInt("coins", 2);
                store.SetInt("coins", 3);
                store.DeleteKey("name");
                store.SetString("name", "b");
                // The order matters when the waiting changes reach the file: run late, this would
                // wipe "gems"; run early, it would let "coins" and "name" return.
                store.DeleteAll();
                store.SetInt("gems", 5);
                Assert.Equal(5, store.GetInt("gems"));
                Assert.False(store.HasKey("coins"));
            });
            Assert.Equal(1, store.CheckpointsRun);
            store.SetInt("after", 1);
        }
        Assert.Empty(_log.At(LogLevel.Error));
        Assert.Empty(_log.At(LogLevel.Warning));

        using var reopened = Open();
        Assert.Equal(5, reopened.GetInt("gems"));
        Assert.Equal(1, reopened.GetInt("after"));
        Assert.False(reopened.HasKey("coins"));
        Assert.False(reopened.HasKey("name"));
        // Nothing in the callback names this key, so its absence shows that the waiting DeleteAll
        // reached the file.
        Assert.False(reopened.HasKey("gone"));
    }

    [Fact]
    public void Many_sets_with_checkpoints_running_beside_them_all_reach_the_file()
    {
        // Tied to the checkpoint interval so that several checkpoints fall within the run; the
        // extra 3 keep it from ending on an exact multiple. A round makes two sets.
        const int Sets = SqlitePreferences.CheckpointEvery * 4 + 3;
        using (var store = Open())
        {
            for (int i = 0; i < Sets; i++)
            {
                store.SetInt("coins", i);
                store.SetString("k" + (i % 7), "v" + i);
            }
        }
        using var reopened = Open();
        Assert.Equal(Sets - 1, reopened.GetInt("coins"));
        for (int k = 0; k < 7; k++)
        {
            // Finds the last round that wrote this key. With 10 rounds and k = 2, rounds 2 and 9
            // wrote "k2", so "v9" is expected.
            int last = Enumerable.Range(0, Sets).Last(i => i % 7 == k);
            Assert.Equal("v" + last, reopened.GetString("k" + k));
        }
        // the journal was folded in on closing, so the file holds it all by itself
        Assert.False(File.Exists(DbPath + "-wal") && new FileInfo(DbPath + "-wal").Length > 0);
    }

    [Fact]
    public void A_set_after_close_is_kept_for_the_session_with_one_warning()
    {
        var store = Open();
        store.SetInt("coins", 1);
        store.Dispose();
        // After closing, sets change only the values in memory. The file keeps the 1 from before,
        // as the reopen shows.
        store.SetInt("coins", 2);
        store.SetInt("gems", 3);
        // A second Dispose must do no harm, and must not write the late values either.
        store.Dispose();

        Assert.Equal(2, store.GetInt("coins"));
        // Two late sets, one warning: it is given once per store, not per set.
        Assert.Single(_log.At(LogLevel.Warning));
        using var reopened = Open();
        Assert.Equal(1, reopened.GetInt("coins"));
        Assert.False(reopened.HasKey("gems"));
    }

    /// <summary>Damages the store in the named way; returns the bytes left at prefs.db when it is a file.</summary>
    private byte[]? MakeDamaged(string damage)
    {
        switch (damage)
        {
            case "garbage bytes":
                // A fixed pattern, so failures repeat exactly: it starts 7, 38, 69, which is not
                // the text header of a SQLite file.
                File.WriteAllBytes(DbPath, Enumerable.Range(0, 4096).Select(i => (byte)(i * 31 + 7)).ToArray());
                break;
            case "garbage with journal files":
                File.WriteAllBytes(DbPath, "this is not a database, it is a shopping list"u8.ToArray());
                File.WriteAllBytes(DbPath + "-wal", "wal junk"u8.ToArray());
                File.WriteAllBytes(DbPath + "-shm", "shm junk"u8.ToArray());
                break;
            case "scrambled pages":
            {
                // Closing the store folds the journal into the main file, so the rows are there to
                // be ruined. 400 values of 100 characters come to at least 40,000 bytes, well past
                // the length checked below.
                using (var store = Open())
                    for (int i = 0; i < 400; i++) store.SetString("key" + i, new string('v', 100));
                var bytes = File.ReadAllBytes(DbPath);
                Assert.True(bytes.Length > 8192);
                // Keep the header so SQLite believes the file; ruin the pages behind it.
                for (int i = 4096; i < bytes.Length; i++) bytes[i] = (byte)(i * 13);
                File.WriteAllBytes(DbPath, bytes);
                break;
            }
            case "another program's table":
                // A sound SQLite file whose prefs table has other columns, so the damage shows
                // only when the table is used or inspected.
                using (var raw = RawConnection()) Run(raw, "CREATE TABLE prefs (name TEXT, setting BLOB); INSERT INTO prefs VALUES ('coins', x'01')");
                break;
            case "a folder in the way":
                Directory.CreateDirectory(DbPath);
                File.WriteAllText(Path.Combine(DbPath, "inside.txt"), "x");
                return null;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
        return File.ReadAllBytes(DbPath);
    }

    private void AssertNothingMovedAside() =>
        Assert.DoesNotContain(Directory.EnumerateFileSystemEntries(_folder.Path), p => p.Contains(".broken-"));

    /// <summary>
    /// Pooling is off so that disposing really closes the file; a pooled connection would keep it
    /// open and get in the way of the next store.
    /// </summary>
    private SqliteConnection RawConnection()
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    private static void Run(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// The build records the probe's path in the assembly's metadata. Single throws if the entry is
    /// missing or doubled, and the assertion gives a readable message if the probe was not built.
    /// </summary>
    private static string ProbePath()
    {
        var path = typeof(SqlitePreferencesFileTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "PrefsProbePath").Value;
        Assert.True(File.Exists(path), $"probe not built at '{path}'");
        return path!;
    }

    /// <summary>The dotnet host running these tests, so the probe runs on the same runtime.</summary>
    private static string DotnetHost()
    {
        // The test process may be dotnet itself or a separate test host. In the second case the
        // SDK's DOTNET_HOST_PATH is used, and failing that, "dotnet" is looked up on the PATH.
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(fromSdk) ? "dotnet" : fromSdk;
    }

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }
}
