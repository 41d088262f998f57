namespace Wrekko.Engine.Prefs;

/// <summary>How <see cref="SqlitePreferences.OpenOrRecover(string)"/> ended up.</summary>
public enum PreferencesStatus
{
    /// <summary>The file opened and was read; every set is written through.</summary>
    Opened,
    /// <summary>The old file was unreadable and moved aside (see <see cref="SqlitePreferences.BrokenFilePath"/>); a fresh file is in use.</summary>
    Recovered,
    /// <summary>Another running copy holds the file; this one keeps values in memory only and leaves the file alone.</summary>
    InUseElsewhere,
    /// <summary>No file could be opened or created; values live in memory only.</summary>
    MemoryOnly,
    /// <summary>The file was read but cannot be written (read-only file or folder, full disk): the progress is loaded,
    /// changes live in memory only, and the file is left as it is.</summary>
    ReadOnly,
}
