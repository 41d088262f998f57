namespace Wrekko.Engine;

/// <summary>Preferences in a SQLite file, written through on every set.</summary>
public sealed class SqlitePreferences : IPreferencesStore, IDisposable
{
    private SqlitePreferences() { }

    /// <summary>Opens (or creates) the store in <paramref name="dataDirectory"/>; an unreadable file is moved aside and a fresh store started.</summary>
    public static SqlitePreferences OpenOrRecover(string dataDirectory) => throw new NotImplementedException();

    public int GetInt(string key, int defaultValue = 0) => throw new NotImplementedException();
    public float GetFloat(string key, float defaultValue = 0f) => throw new NotImplementedException();
    public string GetString(string key, string defaultValue = "") => throw new NotImplementedException();
    public void SetInt(string key, int value) => throw new NotImplementedException();
    public void SetFloat(string key, float value) => throw new NotImplementedException();
    public void SetString(string key, string value) => throw new NotImplementedException();
    public bool HasKey(string key) => throw new NotImplementedException();
    public void DeleteKey(string key) => throw new NotImplementedException();
    public void DeleteAll() => throw new NotImplementedException();
    public void Dispose() { }
}
