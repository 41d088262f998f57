/*
 * Holds each preference as one tagged value per key. A set replaces whatever the key held, its
 * kind included, and a getter answers only when the stored kind matches: after SetInt("a", 1),
 * GetFloat("a", 5f) returns 5.
 */
namespace Wrekko.Engine.Prefs;

/// <summary>Preferences held in memory only: for tests and for a store that could not be opened at all.</summary>
public sealed class MemoryPreferences : IPreferencesStore
{
    /// <summary>
    /// Ordinal comparison keeps keys that differ only in case apart.
    /// </summary>
    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);

    /// <summary>
    /// A live view, not a snapshot: later sets and deletes show through it.
    /// </summary>
    public IReadOnlyDictionary<string, PrefValue> Values => _values;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;
    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.Text! : defaultValue;
    public void SetInt(string key, int value) => _values[key] = PrefValue.Of(value);
    public void SetFloat(string key, float value) => _values[key] = PrefValue.Of(value);
    /// <summary>
    /// Null becomes an empty string here, which is what lets GetString use Text without a null
    /// check.
    /// </summary>
    public void SetString(string key, string value) => _values[key] = PrefValue.Of(value ?? "");
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
}
