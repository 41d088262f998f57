/*
 * Keeps three tables in one SQLite file through a single connection that stays open for the life
 * of the object. The constructor opens it and creates missing tables; after that the Add methods
 * go through Exec and Stats goes through Count. Both take _gate, so threads that share the store
 * use the connection in turn. Resent impressions and events are caught by the primary keys: the
 * ignored insert changes 0 rows, which the caller sees as false.
 */
using Microsoft.Data.Sqlite;

namespace Wrekko.Services;

/// <summary>What the service has taken: impressions (once each), analytics events (once each), attribution asks.</summary>
public sealed class ServiceStore : IDisposable
{
    private readonly SqliteConnection _db;
    private readonly object _gate = new();

    public ServiceStore(string path)
    {
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        _db.Open();
        Run("PRAGMA journal_mode=WAL;");
        Run("""
            CREATE TABLE IF NOT EXISTS impressions (id TEXT PRIMARY KEY, mediation TEXT NOT NULL, app_id TEXT NOT NULL, body TEXT NOT NULL, received TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS analytics (install TEXT NOT NULL, seq INTEGER NOT NULL, name TEXT NOT NULL, line TEXT NOT NULL, received TEXT NOT NULL, PRIMARY KEY (install, seq));
            CREATE TABLE IF NOT EXISTS attributions (id INTEGER PRIMARY KEY AUTOINCREMENT, app_id TEXT NOT NULL, install TEXT NOT NULL, received TEXT NOT NULL);
            """);
    }

    /// <summary>
    /// Takes no lock because only the constructor calls it, before another thread can have the
    /// object.
    /// </summary>
    private void Run(string sql)
    {
        using var c = _db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    private int Exec(string sql, params (string Name, object Value)[] args)
    {
        lock (_gate)
        {
            using var c = _db.CreateCommand();
            c.CommandText = sql;
            // Values are bound as parameters, so quotes in a body or name cannot change the
            // statement.
            foreach (var (n, v) in args) c.Parameters.AddWithValue(n, v);
            return c.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// A table name cannot be bound as a parameter, so it is joined into the SQL; pass only fixed
    /// names, as Stats does.
    /// </summary>
    private long Count(string table)
    {
        lock (_gate)
        {
            using var c = _db.CreateCommand();
            c.CommandText = "SELECT COUNT(*) FROM " + table;
            // SQLite returns the count as a boxed long, and unboxing it straight to int would
            // throw.
            return (long)c.ExecuteScalar()!;
        }
    }

    private static string Now => DateTimeOffset.UtcNow.ToString("O");

    /// <summary>False when the impression was already stored (a resend after a lost answer).</summary>
    public bool AddImpression(string id, string mediation, string appId, string body) =>
        Exec("INSERT OR IGNORE INTO impressions (id, mediation, app_id, body, received) VALUES ($id, $m, $a, $b, $t)",
            ("$id", id), ("$m", mediation), ("$a", appId), ("$b", body), ("$t", Now)) == 1;

    /// <summary>
    /// The key is install and seq together: seq 7 from two installs makes two rows, while a second
    /// 7 from the same install returns false.
    /// </summary>
    public bool AddAnalytics(string install, long seq, string name, string line) =>
        Exec("INSERT OR IGNORE INTO analytics (install, seq, name, line, received) VALUES ($i, $s, $n, $l, $t)",
            ("$i", install), ("$s", seq), ("$n", name), ("$l", line), ("$t", Now)) == 1;

    public void AddAttribution(string appId, string install) =>
        Exec("INSERT INTO attributions (app_id, install, received) VALUES ($a, $i, $t)", ("$a", appId), ("$i", install), ("$t", Now));

    /// <summary>
    /// Each count takes the lock on its own, so an insert may land between two of them.
    /// </summary>
    public (long Impressions, long Analytics, long Attributions) Stats() => (Count("impressions"), Count("analytics"), Count("attributions"));

    public void Dispose()
    {
        // Waits for a running statement to end before the connection closes.
        lock (_gate) _db.Dispose();
    }
}
