using System.Globalization;
using System.Text.Json;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Game.Platform;

namespace Wrekko.Game.Services;

/// <summary>Text tables by language; a key shows its text in the active language, plain text shows unchanged.</summary>
/// <remarks>
/// Tables are content/lang/{code}.json: a JSON object of key → text, plus "_language" with the language's English
/// name; a feature's own texts may sit in content/lang/{feature}/{code}.json and are merged in. The language is, in order: <see cref="OverrideLanguage"/> (the command line), the stored "LANGUAGE"
/// preference, the system locale (LC_ALL, LC_MESSAGES, LANG, then the UI culture), else English.
/// </remarks>
public static class Localization
{
    public const string PrefKey = "LANGUAGE";
    public const string DefaultLanguage = "en";
    private const string NameKey = "_language";
    private const long MaxTableBytes = 1 << 20;

    private static Dictionary<string, Dictionary<string, string>> Tables => TablesLocal.Value;
    private static readonly EngineLocal<Dictionary<string, Dictionary<string, string>>> TablesLocal = new(() => new(StringComparer.Ordinal));
    private static Dictionary<string, string> _active { get => ActiveLocal.Value; set => ActiveLocal.Value = value; }
    private static readonly EngineLocal<Dictionary<string, string>> ActiveLocal = new(() => new(StringComparer.Ordinal));
    private static Dictionary<string, string> _english { get => EnglishLocal.Value; set => EnglishLocal.Value = value; }
    private static readonly EngineLocal<Dictionary<string, string>> EnglishLocal = new(() => new(StringComparer.Ordinal));
    private static string _code { get => CodeLocal.Value; set => CodeLocal.Value = value; }
    private static readonly EngineLocal<string> CodeLocal = new(() => DefaultLanguage);
    private static bool _loaded { get => LoadedLocal.Value; set => LoadedLocal.Value = value; }
    private static readonly EngineLocal<bool> LoadedLocal = new();
    private static GameEngine? _loadedFor { get => LoadedForLocal.Value; set => LoadedForLocal.Value = value; }
    private static readonly EngineLocal<GameEngine?> LoadedForLocal = new();

    /// <summary>A language code that wins over the preference and the system (the command line sets it).</summary>
    public static string? OverrideLanguage { get => OverrideLanguageLocal.Value; set => OverrideLanguageLocal.Value = value; }
    private static readonly EngineLocal<string?> OverrideLanguageLocal = new();

    /// <summary>Where the tables are; null for content/lang beside the game.</summary>
    public static string? TablesFolder { get => TablesFolderLocal.Value; set => TablesFolderLocal.Value = value; }
    private static readonly EngineLocal<string?> TablesFolderLocal = new();

    /// <summary>Reads the system locale; replaced in tests.</summary>
    public static Func<string, string?> ReadEnvironment { get => ReadEnvironmentLocal.Value; set => ReadEnvironmentLocal.Value = value; }
    private static readonly EngineLocal<Func<string, string?>> ReadEnvironmentLocal = new(() => System.Environment.GetEnvironmentVariable);

    /// <summary>Where this engine announces a change of language; the UI builders hand it to the labels they make.</summary>
    public static LanguageChannel Changes => ChangesLocal.Value;
    private static readonly EngineLocal<LanguageChannel> ChangesLocal = new(() => new LanguageChannel());

    /// <summary>Code of the active language ("en", "de"...).</summary>
    public static string ActiveLanguage { get { EnsureLoaded(); return _code; } }

    /// <summary>English name of the active language ("English", "German"), as the "LANGUAGE_" event wants it.</summary>
    public static string ActiveLanguageName
    {
        get
        {
            EnsureLoaded();
            return _active.TryGetValue(NameKey, out var n) && n.Length > 0 ? n : "English";
        }
    }

    /// <summary>Codes of the languages that have a table.</summary>
    public static IReadOnlyCollection<string> AvailableLanguages { get { EnsureLoaded(); return Tables.Keys; } }

    /// <summary>The key's text in the active language, else in English, else the input unchanged.</summary>
    public static string Get(string keyOrText)
    {
        if (string.IsNullOrEmpty(keyOrText)) return keyOrText ?? "";
        EnsureLoaded();
        if (_active.TryGetValue(keyOrText, out var t)) return t;
        if (_english.TryGetValue(keyOrText, out t)) return t;
        return keyOrText;
    }

    /// <summary>The key's text used as a format with one argument; a broken format shows the English one, else the bare value.</summary>
    public static string Format(string key, object arg)
    {
        foreach (var format in new[] { Get(key), _english.TryGetValue(key, out var en) ? en : null })
        {
            if (format is null) continue;
            try { return string.Format(CultureInfo.InvariantCulture, format, arg); }
            catch (FormatException) { Log.Warning($"Localisation: text of '{key}' is not a usable format."); }
        }
        return Convert.ToString(arg, CultureInfo.InvariantCulture) ?? "";
    }

    public static bool HasKey(string key) { EnsureLoaded(); return _active.ContainsKey(key) || _english.ContainsKey(key); }

    /// <summary>True when the active language has its own text for the key (no English stand-in).</summary>
    public static bool HasOwnText(string key) { EnsureLoaded(); return _active.ContainsKey(key); }

    /// <summary>Switches language and remembers the choice; false for a language without a table.</summary>
    public static bool SetLanguage(string code)
    {
        EnsureLoaded();
        var c = Normalise(code);
        if (c is null || !Tables.ContainsKey(c)) return false;
        GameEngine.Current?.Preferences.SetString(PrefKey, c);
        Activate(c);
        return true;
    }

    /// <summary>Loads the tables once per engine (a new engine is a new install with its own stored choice).</summary>
    public static void EnsureLoaded()
    {
        if (_loaded && _loadedFor == GameEngine.Current) return;
        Reload();
    }

    /// <summary>Reads the tables again and chooses the language again.</summary>
    public static void Reload()
    {
        _loaded = true;
        _loadedFor = GameEngine.Current;
        Tables.Clear();
        var folder = TablesFolder ?? ContentPaths.Of("lang");
        try
        {
            if (Directory.Exists(folder))
                foreach (var file in Directory.EnumerateFiles(folder, "*.json"))
                {
                    var code = Normalise(Path.GetFileNameWithoutExtension(file));
                    var table = code is null ? null : ReadTable(file);
                    if (code is not null && table is not null) Tables[code] = table;
                }
            if (Directory.Exists(folder))
                MergeFeatureTables(folder);
            else Log.Warning($"Localisation: no text tables in {folder}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Localisation: cannot list {folder} ({e.Message}).");
        }
        _english = Tables.TryGetValue(DefaultLanguage, out var en) ? en : new(StringComparer.Ordinal);
        Activate(Choose());
    }

    /// <summary>Each feature keeps its texts in a folder of its own (lang/elements/de.json), so features grow
    /// their tables without touching one shared file; a key already in a table is kept.</summary>
    private static void MergeFeatureTables(string folder)
    {
        foreach (var dir in Directory.EnumerateDirectories(folder).Order(StringComparer.Ordinal))
            foreach (var file in Directory.EnumerateFiles(dir, "*.json").Order(StringComparer.Ordinal))
            {
                var code = Normalise(Path.GetFileNameWithoutExtension(file));
                var table = code is null ? null : ReadTable(file);
                if (code is null || table is null) continue;
                if (!Tables.TryGetValue(code, out var into)) Tables[code] = into = new(StringComparer.Ordinal);
                foreach (var (k, v) in table)
                    if (!into.TryAdd(k, v)) Log.Warning($"Localisation: '{k}' in {file} is already defined; the first text is kept.");
            }
    }

    private static Dictionary<string, string>? ReadTable(string file)
    {
        try
        {
            if (new FileInfo(file).Length > MaxTableBytes) { Log.Error($"Localisation: {file} is too large; ignored."); return null; }
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { Log.Error($"Localisation: {file} is not a JSON object; ignored."); return null; }
            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var m in doc.RootElement.EnumerateObject())
                if (m.Value.ValueKind == JsonValueKind.String) table[m.Name] = m.Value.GetString()!;
            return table;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Localisation: {file} ignored ({e.Message}).");
            return null;
        }
    }

    private static string Choose()
    {
        foreach (var candidate in Candidates())
        {
            var c = Normalise(candidate);
            if (c is not null && Tables.ContainsKey(c)) return c;
        }
        return DefaultLanguage;
    }

    private static IEnumerable<string?> Candidates()
    {
        yield return OverrideLanguage;
        yield return GameEngine.Current?.Preferences.GetString(PrefKey, "");
        yield return ReadEnvironment("LC_ALL");
        yield return ReadEnvironment("LC_MESSAGES");
        yield return ReadEnvironment("LANG");
        yield return CultureInfo.CurrentUICulture.Name;
    }

    /// <summary>"de_DE.UTF-8", "de-AT", "DE" → "de"; null for empty, "C" and "POSIX".</summary>
    internal static string? Normalise(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        var s = locale.Trim();
        int cut = s.IndexOfAny(['_', '-', '.', '@']);
        if (cut >= 0) s = s[..cut];
        s = s.ToLowerInvariant();
        if (s.Length is < 2 or > 3 || s == "c" || s == "posix" || !s.All(char.IsAsciiLetterLower)) return null;
        return s;
    }

    private static void Activate(string code)
    {
        var changed = code != _code;
        _code = code;
        _active = Tables.TryGetValue(code, out var t) ? t : _english;
        if (changed) Changes.Raise();
    }

    /// <summary>Forgets tables, settings and choice (tests).</summary>
    internal static void ResetForTests()
    {
        Tables.Clear();
        _active = new(StringComparer.Ordinal); _english = new(StringComparer.Ordinal);
        _code = DefaultLanguage; _loaded = false; _loadedFor = null;
        OverrideLanguage = null; TablesFolder = null;
        ReadEnvironment = System.Environment.GetEnvironmentVariable;
    }
}
