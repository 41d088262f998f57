using Microsoft.Data.Sqlite;
using Wrekko.Engine.Core;
using Wrekko.Engine.Files;

namespace Wrekko.Engine.Prefs;

/// <summary>Preferences in a SQLite file, written through on every set.</summary>
/// <remarks>
/// Reads come from a dictionary filled at open, so a read costs a lookup and nothing else. Main thread only.
/// The connection holds SQLite's exclusive lock for its whole life: the cache is only right while nobody else writes
/// the file, so a second copy of the game is refused rather than allowed to interleave with this one.
/// A set reaches the journal (-wal) before it returns. Folding the journal back into the file (a checkpoint) takes
/// a disk flush that can hold a thread for many milliseconds, so it runs on a thread of its own: a set that comes
/// while a checkpoint runs is written by that thread the moment the checkpoint ends, and closing the store waits
/// for it.
/// </remarks>
public sealed class SqlitePreferences : IPreferencesStore, IDisposable
{
    public const string FileName = "prefs.db";
    private const string TableName = "prefs";

    // A closing copy of the game lets go of the file within moments; wait that long before calling it "in use".
    private const int DefaultBusyTimeoutMilliseconds = 2000;
    private const int SqliteBusy = 5, SqliteLocked = 6, SqliteCorrupt = 11, SqliteNotADatabase = 26;
    // Boxed once, so a set does not box its kind.
    private static readonly System.Collections.Immutable.ImmutableArray<object> KindValues = [(long)PrefKind.Int, (long)PrefKind.Float, (long)PrefKind.String];

    private readonly Dictionary<string, PrefValue> _cache = new(StringComparer.Ordinal);
    // Keys whose last write failed: a repeat of the same value must still be written.
    private readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);

    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteParameter _upsertKey = null!, _upsertKind = null!, _upsertValue = null!;
    private SqliteCommand? _delete;
    private SqliteParameter _deleteKey = null!;
    private SqliteCommand? _deleteAll;
    private bool _writeFailing;
    private bool _disposed;
    private bool _warnedAfterDispose;

    // Who uses the connection: the game thread for a set, or the checkpoint thread. Neither ever waits for the other.
    private const int Idle = 0, Writing = 1, Checkpointing = 2;
    private int _state;
    // Guards the writes waiting for a checkpoint to end, and _unsaved (both threads write through Apply).
    private readonly Lock _gate = new();
    private List<PendingWrite> _pending = new(16), _draining = new(16);
    private Thread? _checkpointer;
    private readonly AutoResetEvent _wake = new(false);
    private volatile bool _stopping;
    private bool _warnedCheckpoint;
    private int _writesSinceCheckpoint;
    /// <summary>Commits between checkpoints: each writes a page or two to the journal, so it stays near a megabyte.</summary>
    internal const int CheckpointEvery = 256;

    /// <summary>Checkpoints run so far (for tests).</summary>
    internal int CheckpointsRun => Volatile.Read(ref _checkpointsRun);
    private int _checkpointsRun;

    private enum WriteKind : byte { Upsert, Delete, DeleteAll }

    private readonly record struct PendingWrite(WriteKind Kind, string? Key, PrefValue Value);

    private SqlitePreferences(string? filePath) => FilePath = filePath;

    /// <summary>The store's file (null when even the data folder could not be used).</summary>
    public string? FilePath { get; }
    /// <summary>Where an unreadable file was moved to, when <see cref="Status"/> is <see cref="PreferencesStatus.Recovered"/>.</summary>
    public string? BrokenFilePath { get; private set; }
    public PreferencesStatus Status { get; private set; }
    /// <summary>True while sets reach the file.</summary>
    public bool IsPersistent => _connection is not null;
    /// <summary>True once a set has failed to reach the file and until one reaches it again.</summary>
    public bool WriteFailing => _writeFailing;

    /// <summary>The open connection, for tests that need to break the file under a running store.</summary>
    internal SqliteConnection? Connection => _connection;

    /// <summary>Opens (or creates) the store in <paramref name="dataDirectory"/>; an unreadable file is moved aside and a fresh store started.</summary>
    /// <remarks>Never throws for a bad file or folder: the outcome is in <see cref="Status"/> and the log.</remarks>
    /// <summary>
    /// Loads SQLite and readies its connection code on another thread, by opening a database in memory: the first
    /// connection of a process costs tens of milliseconds that a host can spend on other work. A failure here is
    /// not reported: opening the store meets it again and says what it means for the player.
    /// </summary>
    public static Task WarmUpInBackground() => Task.Run(static () =>
    {
        try
        {
            using var connection = new SqliteConnection("Data Source=:memory:;Pooling=False");
            connection.Open();
        }
        catch (Exception)
        {
            // reported by the real opening
        }
    });

    public static SqlitePreferences OpenOrRecover(string dataDirectory) =>
        OpenOrRecover(dataDirectory, TimeProvider.System, DefaultBusyTimeoutMilliseconds);

    internal static SqlitePreferences OpenOrRecover(string dataDirectory, TimeProvider clock, int busyTimeoutMilliseconds)
    {
        string path;
        try
        {
            var directory = Path.GetFullPath(dataDirectory);
            Directory.CreateDirectory(directory);
            path = Path.Combine(directory, FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Preferences: cannot use the data folder '{dataDirectory}' ({e.Message}); progress will not be saved this session.");
            return new SqlitePreferences(null) { Status = PreferencesStatus.MemoryOnly };
        }

        // Two copies started together on a new folder could each see the other half-way through opening and both
        // give up; opening (and any moving aside) one copy at a time leaves exactly one holding the file.
        using var opening = LineLogNative.TryLockExclusive(path + ".lock", TimeSpan.FromSeconds(5));
        return Open(path, clock, busyTimeoutMilliseconds);
    }

    private static SqlitePreferences Open(string path, TimeProvider clock, int busyTimeoutMilliseconds)
    {
        var store = new SqlitePreferences(path);
        var first = store.TryOpen(busyTimeoutMilliseconds, readOnly: false);
        if (first.Outcome == OpenOutcome.Ok)
        {
            store.Status = PreferencesStatus.Opened;
            return store;
        }
        if (first.Outcome == OpenOutcome.InUse)
        {
            Log.Error($"Preferences file '{path}' is in use by another running copy of Wrekko (or another program); this copy will not save progress. Close the other copy and start again.");
            store.Status = PreferencesStatus.InUseElsewhere;
            return store;
        }

        if (!Exists(path))
        {
            // Nothing to move: the folder itself will not take a file.
            Log.Error($"Preferences: cannot create '{path}' ({first.Reason}); progress will not be saved this session.");
            store.Status = PreferencesStatus.MemoryOnly;
            return store;
        }

        if (first.Outcome == OpenOutcome.NotWritable)
        {
            // A file we may not write is not a damaged file: read what it holds and leave it exactly where it is.
            var readOnly = store.TryOpen(busyTimeoutMilliseconds, readOnly: true);
            if (readOnly.Outcome == OpenOutcome.Ok)
            {
                Log.Error($"Preferences file '{path}' cannot be written ({first.Reason}); the progress in it is loaded, but progress will not be saved this session.");
                store.Status = PreferencesStatus.ReadOnly;
                return store;
            }
            if (readOnly.Outcome == OpenOutcome.InUse)
            {
                Log.Error($"Preferences file '{path}' is in use by another running copy of Wrekko (or another program); this copy will not save progress. Close the other copy and start again.");
                store.Status = PreferencesStatus.InUseElsewhere;
                return store;
            }
            if (readOnly.Outcome != OpenOutcome.Unreadable)
            {
                Log.Error($"Preferences file '{path}' cannot be opened ({readOnly.Reason}); it is left as it is, and progress will not be saved this session.");
                store.Status = PreferencesStatus.MemoryOnly;
                return store;
            }
            first = readOnly;
        }

        string broken;
        try
        {
            broken = MoveAside(path, clock);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences file '{path}' cannot be read ({first.Reason}) and cannot be moved aside ({e.Message}); progress will not be saved this session.");
            store.Status = PreferencesStatus.MemoryOnly;
            return store;
        }
        store.BrokenFilePath = broken;
        Log.Warning($"Preferences file '{path}' could not be read ({first.Reason}); moved it to '{broken}' and started a fresh store.");

        var second = store.TryOpen(busyTimeoutMilliseconds, readOnly: false);
        if (second.Outcome == OpenOutcome.Ok)
        {
            store.Status = PreferencesStatus.Recovered;
            return store;
        }
        Log.Error($"Preferences: cannot create a fresh '{path}' ({second.Reason}); progress will not be saved this session.");
        store.Status = PreferencesStatus.MemoryOnly;
        return store;
    }

    /// <summary>A store that keeps values in memory only, for a session without a usable data folder.</summary>
    public static SqlitePreferences MemoryOnlyStore() => new(null) { Status = PreferencesStatus.MemoryOnly };

    public int GetInt(string key, int defaultValue = 0) =>
        _cache.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) =>
        _cache.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;
    public string GetString(string key, string defaultValue = "") =>
        _cache.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.Text! : defaultValue;
    public bool HasKey(string key) => _cache.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, PrefValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));
    public void SetString(string key, string value) => Set(key, PrefValue.Of(value ?? ""));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) _unsaved.Remove(key);
        _cache.Remove(key);
        // Written even when the cache had no such key: the file may hold a row that failed to load.
        if (!CanWrite()) return;
        Submit(new PendingWrite(WriteKind.Delete, key, default));
    }

    public void DeleteAll()
    {
        _cache.Clear();
        lock (_gate) _unsaved.Clear();
        if (!CanWrite()) return;
        // One DELETE is one transaction: a kill mid-way leaves either every key or none.
        Submit(new PendingWrite(WriteKind.DeleteAll, null, default));
    }

    /// <summary>Closes the file. SQLite checkpoints the journal into the file as the last connection closes.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        StopCheckpointer();
        CloseConnection();
        _wake.Dispose();
    }

    private void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Unity-style code sets the same value every frame; only a change costs a write.
        if (_cache.TryGetValue(key, out var old) && SameBits(old, value) && !Unsaved(key)) return;
        _cache[key] = value;
        if (!CanWrite()) return;
        Submit(new PendingWrite(WriteKind.Upsert, key, value));
    }

    private bool Unsaved(string key)
    {
        lock (_gate) return _unsaved.Count > 0 && _unsaved.Contains(key);
    }

    /// <summary>Writes now, or, while a checkpoint holds the connection, leaves the write to the checkpoint thread.</summary>
    private void Submit(in PendingWrite write)
    {
        while (true)
        {
            if (Interlocked.CompareExchange(ref _state, Writing, Idle) == Idle)
            {
                try { Apply(write); }
                finally { Volatile.Write(ref _state, Idle); }
                if (++_writesSinceCheckpoint >= CheckpointEvery && _checkpointer is not null)
                {
                    _writesSinceCheckpoint = 0;
                    _wake.Set();
                }
                return;
            }
            lock (_gate)
            {
                // the checkpoint thread hands the connection back under this lock, so nothing queued here is left behind
                if (Volatile.Read(ref _state) == Checkpointing) { _pending.Add(write); return; }
            }
        }
    }

    private void Apply(in PendingWrite write)
    {
        switch (write.Kind)
        {
            case WriteKind.Delete:
                _deleteKey.Value = write.Key!;
                Write(_delete!, write.Key);
                return;
            case WriteKind.DeleteAll:
                Write(_deleteAll!, null);
                return;
        }
        var key = write.Key!;
        var value = write.Value;
        _upsertKey.Value = key;
        _upsertKind.Value = KindValues[(int)value.Kind];
        switch (value.Kind)
        {
            case PrefKind.Int:
                _upsertValue.SqliteType = SqliteType.Integer;
                _upsertValue.Value = (long)value.Int;
                break;
            case PrefKind.Float:
                // The float's bits, not a REAL: SQLite turns NaN into NULL and would lose -0 and NaN payloads.
                _upsertValue.SqliteType = SqliteType.Integer;
                _upsertValue.Value = (long)BitConverter.SingleToInt32Bits(value.Float);
                break;
            default:
                _upsertValue.SqliteType = SqliteType.Text;
                _upsertValue.Value = value.Text!;
                break;
        }
        bool saved = Write(_upsert!, key);
        lock (_gate)
        {
            if (saved) _unsaved.Remove(key);
            else _unsaved.Add(key);
        }
    }

    private void StartCheckpointer()
    {
        _checkpointer = new Thread(CheckpointLoop) { IsBackground = true, Name = "prefs checkpoint" };
        _checkpointer.Start();
    }

    private void StopCheckpointer()
    {
        if (_checkpointer is null) return;
        _stopping = true;
        _wake.Set();
        // it hands the connection back only with every waiting write written
        _checkpointer.Join();
        _checkpointer = null;
    }

    private void CheckpointLoop()
    {
        while (true)
        {
            _wake.WaitOne();
            if (_stopping) return;
            // a set under way takes microseconds; the checkpoint waits for it rather than the other way round
            while (Interlocked.CompareExchange(ref _state, Checkpointing, Idle) != Idle)
            {
                if (_stopping) return;
                Thread.Yield();
            }
            try { Checkpoint(); }
            finally { DrainAndRelease(); }
        }
    }

    /// <summary>One checkpoint on the calling thread, with <paramref name="whileHeld"/> run while it holds the connection (tests).</summary>
    internal void RunCheckpointStep(Action whileHeld)
    {
        while (Interlocked.CompareExchange(ref _state, Checkpointing, Idle) != Idle) Thread.Yield();
        try
        {
            whileHeld();
            Checkpoint();
        }
        finally { DrainAndRelease(); }
    }

    private void Checkpoint()
    {
        var connection = _connection;
        if (connection is null) return;
        // PASSIVE: nobody else reads this file, so it folds in every frame; the next write starts the journal over
        int rc = SQLitePCL.raw.sqlite3_exec(connection.Handle, "PRAGMA wal_checkpoint(PASSIVE)");
        if (rc == SQLitePCL.raw.SQLITE_OK) { Interlocked.Increment(ref _checkpointsRun); return; }
        if (_warnedCheckpoint) return;
        _warnedCheckpoint = true;
        // the sets are safe in the journal; SQLite folds it in when the file is next closed or opened
        Log.Warning($"Preferences: folding the journal into '{FilePath}' failed (SQLite code {rc}); the values are kept in the journal.");
    }

    private void DrainAndRelease()
    {
        while (true)
        {
            lock (_gate)
            {
                if (_pending.Count == 0)
                {
                    Volatile.Write(ref _state, Idle);
                    return;
                }
                (_pending, _draining) = (_draining, _pending);
            }
            foreach (var write in _draining) Apply(write);
            _draining.Clear();
        }
    }

    private bool CanWrite()
    {
        if (_connection is not null) return true;
        if (_disposed && !_warnedAfterDispose)
        {
            _warnedAfterDispose = true;
            Log.Warning("Preferences: a value was changed after the store was closed; it is kept for this session only.");
        }
        return false;
    }

    private bool Write(SqliteCommand command, string? key)
    {
        try
        {
            command.ExecuteNonQuery();
            if (_writeFailing)
            {
                _writeFailing = false;
                Log.Info($"Preferences: writing to '{FilePath}' works again.");
            }
            return true;
        }
        catch (SqliteException e)
        {
            // A full disk or a failing drive must not stop the game; the value stays for this session. One message per
            // outage, not one per set.
            if (!_writeFailing)
            {
                _writeFailing = true;
                var what = key is null ? "clearing all keys" : $"saving key '{key}'";
                Log.Error($"Preferences: {what} in '{FilePath}' failed ({e.Message}); changes are kept for this session only until writing works again.");
            }
            return false;
        }
    }

    private static bool SameBits(PrefValue a, PrefValue b) =>
        a.Kind == b.Kind && a.Kind switch
        {
            PrefKind.Int => a.Int == b.Int,
            PrefKind.Float => BitConverter.SingleToInt32Bits(a.Float) == BitConverter.SingleToInt32Bits(b.Float),
            _ => string.Equals(a.Text, b.Text, StringComparison.Ordinal),
        };

    /// <summary>Unreadable means the file was read and is not a store of ours; NotWritable that it could not be
    /// opened or changed for a reason other than its contents (rights, a full disk, a read-only folder).</summary>
    private enum OpenOutcome { Ok, InUse, Unreadable, NotWritable }

    private readonly record struct OpenResult(OpenOutcome Outcome, string Reason);

    private OpenResult TryOpen(int busyTimeoutMilliseconds, bool readOnly)
    {
        _cache.Clear();
        // Something other than a file at our name is in the way: that is damage, and moving it is the cure.
        if (Directory.Exists(FilePath)) return new OpenResult(OpenOutcome.Unreadable, "a folder is in the way of the file");
        return readOnly ? TryReadCopy(busyTimeoutMilliseconds) : TryOpenAt(FilePath!, busyTimeoutMilliseconds, readOnly: false);
    }

    /// <summary>
    /// Reads a file we may not write through a private copy of it and its journal: SQLite cannot read a journalled
    /// file from a folder it may not write, and the copy changes nothing of the player's own file.
    /// </summary>
    private OpenResult TryReadCopy(int busyTimeoutMilliseconds)
    {
        DirectoryInfo temp;
        try { temp = Directory.CreateTempSubdirectory("wrekko-prefs-read-"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new OpenResult(OpenOutcome.NotWritable, $"no temporary folder to read it in: {e.Message}");
        }
        try
        {
            var copy = Path.Combine(temp.FullName, FileName);
            File.Copy(FilePath!, copy);
            if (File.Exists(FilePath + "-wal")) File.Copy(FilePath + "-wal", copy + "-wal");
            // a copy keeps the original's mode; ours must be writable for SQLite to replay its journal
            if (!OperatingSystem.IsWindows()) foreach (var f in temp.EnumerateFiles()) File.SetUnixFileMode(f.FullName, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            return TryOpenAt(copy, busyTimeoutMilliseconds, readOnly: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new OpenResult(OpenOutcome.NotWritable, e.Message);
        }
        finally
        {
            try { temp.Delete(recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private OpenResult TryOpenAt(string file, int busyTimeoutMilliseconds, bool readOnly)
    {
        if (!readOnly && !Writable(file, out var why)) return new OpenResult(OpenOutcome.NotWritable, why);
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = readOnly ? SqliteOpenMode.ReadWrite : SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open and locked after Dispose.
            Pooling = false,
            // We hold the file alone once open, so nothing after the lock should ever wait.
            DefaultTimeout = 1,
        }.ToString();

        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            // Held until Dispose: see the class remarks. Also keeps the WAL index in our own memory (no -shm file).
            Execute(connection, "PRAGMA locking_mode = EXCLUSIVE");
            // Take the lock first, so a second copy is turned away here rather than at its first write. This goes
            // straight to SQLite with its own busy wait in milliseconds: the provider's retry loop counts whole
            // seconds and treats 0 as "forever".
            SQLitePCL.raw.sqlite3_busy_timeout(connection.Handle, busyTimeoutMilliseconds);
            var rc = SQLitePCL.raw.sqlite3_exec(connection.Handle, "BEGIN EXCLUSIVE; COMMIT;");
            if (rc != SQLitePCL.raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, connection.Handle);

            // Everything that could reject the file runs before anything writes to it, so a file moved aside is the
            // file as we found it.
            var check = Scalar(connection, "PRAGMA quick_check") as string;
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
                return Fail(connection, OpenOutcome.Unreadable, $"integrity check failed: {check}");
            var schemaProblem = CheckSchema(connection);
            if (schemaProblem is not null)
                return Fail(connection, OpenOutcome.Unreadable, schemaProblem);
            if (readOnly)
            {
                if (HasTable(connection)) Load(connection);
                // the values are in memory now; nothing will be written, so the file is let go at once
                connection.Dispose();
                return new OpenResult(OpenOutcome.Ok, "");
            }

            var mode = Scalar(connection, "PRAGMA journal_mode = WAL") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                return Fail(connection, OpenOutcome.Unreadable, $"cannot switch to WAL, journal mode is '{mode}'");
            // In WAL mode NORMAL still writes every commit to the -wal file before the set returns; it skips only the
            // fsync. The OS keeps those writes if the game crashes or is killed; only a power cut or kernel crash can
            // lose the last few sets, which is not worth an fsync on every set.
            Execute(connection, "PRAGMA synchronous = NORMAL");
            // checkpoints run on a thread of their own (see the class remarks), never inside a set
            Execute(connection, "PRAGMA wal_autocheckpoint = 0");
            Execute(connection,
                $"CREATE TABLE IF NOT EXISTS {TableName} (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value ANY NOT NULL) STRICT, WITHOUT ROWID");

            Load(connection);
            Prepare(connection);
            _connection = connection;
            StartCheckpointer();
            return new OpenResult(OpenOutcome.Ok, "");
        }
        catch (SqliteException e)
        {
            var primary = e.SqliteErrorCode & 0xFF;
            // Busy or locked means another connection holds the file: that is not damage, so the file stays put.
            // Only contents that SQLite calls damaged make the file unreadable; rights, a full disk or a failing
            // write say nothing about what the file holds.
            var outcome = primary switch
            {
                SqliteBusy or SqliteLocked => OpenOutcome.InUse,
                SqliteCorrupt or SqliteNotADatabase => OpenOutcome.Unreadable,
                _ => OpenOutcome.NotWritable,
            };
            return Fail(connection, outcome, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(connection, OpenOutcome.NotWritable, e.Message);
        }
    }

    private OpenResult Fail(SqliteConnection connection, OpenOutcome outcome, string reason)
    {
        _cache.Clear();
        DisposeCommands();
        connection.Dispose();
        return new OpenResult(outcome, reason);
    }

    private static string? CheckSchema(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, type, pk FROM pragma_table_info($table)";
        command.Parameters.AddWithValue("$table", TableName);
        using var reader = command.ExecuteReader();
        var columns = new List<(string Name, string Type, long Pk)>();
        while (reader.Read())
            columns.Add((reader.GetString(0), reader.GetString(1), reader.GetInt64(2)));

        if (columns.Count == 0) return null; // a new file: the table is made next
        bool ok = columns.Count == 3
            && columns[0] is { Name: "key", Type: "TEXT", Pk: 1 }
            && columns[1] is { Name: "kind", Type: "INTEGER", Pk: 0 }
            && columns[2] is { Name: "value", Pk: 0 };
        return ok ? null : $"unexpected table layout ({string.Join(", ", columns.Select(c => $"{c.Name} {c.Type}"))})";
    }

    private static bool HasTable(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = $table";
        command.Parameters.AddWithValue("$table", TableName);
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    // SQLite opens a file it may not write read-only without a word and fails only at the first write, so ask the
    // system first. Root passes this for any file; its writes then fail later and are reported as they happen.
    private static bool Writable(string path, out string why)
    {
        why = "";
        var folder = Path.GetDirectoryName(path)!;
        foreach (var p in (ReadOnlySpan<string>)[path, folder])
        {
            if (!File.Exists(p) && !Directory.Exists(p)) continue;
            if (Access(p, AccessWrite) != 0)
            {
                why = $"'{p}' is not writable";
                return false;
            }
        }
        return true;
    }

    private const int AccessWrite = 2;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "access", SetLastError = true)]
#pragma warning disable SYSLIB1054 // a plain call with a string; no unsafe code in this project
    private static extern int Access([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int mode);
#pragma warning restore SYSLIB1054

    private void Load(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT key, kind, value FROM {TableName}";
        using var reader = command.ExecuteReader();
        int dropped = 0;
        while (reader.Read())
        {
            if (TryDecode(reader, out var key, out var value)) _cache[key] = value;
            else dropped++;
        }
        // A row we cannot make sense of reads as the caller's default; the next set of that key replaces it.
        if (dropped > 0)
            Log.Warning($"Preferences: ignored {dropped} unreadable entr{(dropped == 1 ? "y" : "ies")} in '{FilePath}'.");
    }

    private static bool TryDecode(SqliteDataReader reader, out string key, out PrefValue value)
    {
        key = "";
        value = default;
        if (reader.IsDBNull(0) || reader.GetFieldType(0) != typeof(string)) return false;
        key = reader.GetString(0);
        if (reader.IsDBNull(1) || reader.IsDBNull(2)) return false;
        var kind = reader.GetInt64(1);
        var storedAsText = reader.GetFieldType(2) == typeof(string);
        var storedAsInteger = reader.GetFieldType(2) == typeof(long);
        switch (kind)
        {
            case (long)PrefKind.Int when storedAsInteger:
            {
                var n = reader.GetInt64(2);
                if (n is < int.MinValue or > int.MaxValue) return false;
                value = PrefValue.Of((int)n);
                return true;
            }
            case (long)PrefKind.Float when storedAsInteger:
            {
                var n = reader.GetInt64(2);
                if (n is < int.MinValue or > int.MaxValue) return false;
                value = PrefValue.Of(BitConverter.Int32BitsToSingle((int)n));
                return true;
            }
            case (long)PrefKind.String when storedAsText:
                value = PrefValue.Of(reader.GetString(2));
                return true;
            default:
                return false;
        }
    }

    private void Prepare(SqliteConnection connection)
    {
        _upsert = connection.CreateCommand();
        _upsert.CommandText =
            $"INSERT INTO {TableName} (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Integer);
        _upsertKey.Value = "";
        _upsertKind.Value = 0L;
        _upsertValue.Value = 0L;
        _upsert.Prepare();

        _delete = connection.CreateCommand();
        _delete.CommandText = $"DELETE FROM {TableName} WHERE key = $key";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _deleteKey.Value = "";
        _delete.Prepare();

        _deleteAll = connection.CreateCommand();
        _deleteAll.CommandText = $"DELETE FROM {TableName}";
        _deleteAll.Prepare();
    }

    private void DisposeCommands()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _upsert = _delete = _deleteAll = null;
    }

    private void CloseConnection()
    {
        DisposeCommands();
        if (_connection is null) return;
        try
        {
            _connection.Dispose();
        }
        catch (SqliteException e)
        {
            // Every set is already in the -wal file; a failed checkpoint only means SQLite folds it in at next open.
            Log.Warning($"Preferences: closing '{FilePath}' reported {e.Message}.");
        }
        _connection = null;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static bool Exists(string path) =>
        File.Exists(path) || Directory.Exists(path) || File.Exists(path + "-wal") || File.Exists(path + "-shm");

    /// <summary>Renames the file and its journal files to prefs.db.broken-&lt;UTC time&gt;, never over an earlier one.</summary>
    private static string MoveAside(string path, TimeProvider clock)
    {
        var stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.broken-{stamp}";
        for (int n = 1; Exists(target); n++)
            target = $"{path}.broken-{stamp}-{n}";

        MoveEntry(path, target);
        // The journal files travel with it, so the pair can still be opened together for a look.
        foreach (var suffix in (ReadOnlySpan<string>)["-wal", "-shm"])
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        return target;
    }

    private static void MoveEntry(string from, string to)
    {
        if (Directory.Exists(from)) Directory.Move(from, to);
        else if (File.Exists(from)) File.Move(from, to);
    }
}
