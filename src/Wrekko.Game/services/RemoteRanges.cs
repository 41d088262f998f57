using System.Globalization;
using System.Text.Json;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Game.Platform;

namespace Wrekko.Game.Services;

/// <summary>
/// The sane range of each remote value, read from content/remote-config.ranges.json beside the shipped defaults.
/// A value outside its range, or of the wrong kind, is unusable: it reads as absent, so the reader's own fallback
/// is used, and its delivery logs one warning naming the key.
/// </summary>
public static class RemoteRanges
{
    public const string FileName = "remote-config.ranges.json";

    public enum Kind { Whole, Decimal, Flag, Choice, Text, Address }

    public sealed record Range(Kind Kind, double Min, double Max, string[] Values, bool Upper, int MaxLength, string Why);

    private static Dictionary<string, Range>? _ranges { get => RangesLocal.Value; set => RangesLocal.Value = value; }
    private static readonly EngineLocal<Dictionary<string, Range>?> RangesLocal = new();
    private static List<(string Prefix, string Suffix, Range Range)> _patterns { get => PatternsLocal.Value ?? []; set => PatternsLocal.Value = value; }
    private static readonly EngineLocal<List<(string Prefix, string Suffix, Range Range)>?> PatternsLocal = new();
    private static string? _loadedFrom { get => LoadedFromLocal.Value; set => LoadedFromLocal.Value = value; }
    private static readonly EngineLocal<string?> LoadedFromLocal = new();

    /// <summary>Every key with a range (patterns with their '*').</summary>
    public static IReadOnlyDictionary<string, Range> All { get { EnsureLoaded(); return _ranges!; } }

    /// <summary>The range of <paramref name="key"/>, or null for a key without one.</summary>
    public static Range? Of(string key)
    {
        EnsureLoaded();
        if (_ranges!.TryGetValue(key, out var r)) return r;
        foreach (var (prefix, suffix, range) in _patterns)
            if (key.Length > prefix.Length + suffix.Length && key.StartsWith(prefix, StringComparison.Ordinal) && key.EndsWith(suffix, StringComparison.Ordinal))
                return range;
        return null;
    }

    /// <summary>Whether the value may be used; the empty string (no value) always may, it is the fallback's own sign.</summary>
    public static bool IsUsable(string key, string value) => value.Length == 0 || Of(key) is not { } r || Fits(r, value);

    /// <summary>Why the value may not be used, for the warning; null when it may.</summary>
    public static string? Problem(string key, string value)
    {
        if (IsUsable(key, value)) return null;
        var r = Of(key)!;
        var inv = CultureInfo.InvariantCulture;
        return r.Kind switch
        {
            Kind.Whole => string.Format(inv, "not a whole number from {0} to {1}", r.Min, r.Max),
            Kind.Decimal => string.Format(inv, "not a number from {0} to {1}", r.Min, r.Max),
            Kind.Flag => r.Upper ? "neither TRUE nor FALSE" : "neither TRUE nor FALSE (upper case)",
            Kind.Choice => "not one of " + string.Join(", ", r.Values),
            Kind.Text => $"not one printable line of at most {r.MaxLength} characters",
            _ => "not an https address (plain http only to this computer)",
        };
    }

    private static bool Fits(Range r, string value)
    {
        var inv = CultureInfo.InvariantCulture;
        var cmp = r.Upper ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        switch (r.Kind)
        {
            case Kind.Whole:
                return long.TryParse(value, NumberStyles.Integer, inv, out var n) && n >= r.Min && n <= r.Max;
            case Kind.Decimal:
                return double.TryParse(value, NumberStyles.Float, inv, out var d) && double.IsFinite(d) && d >= r.Min && d <= r.Max;
            case Kind.Flag:
                return string.Equals(value, "TRUE", cmp) || string.Equals(value, "FALSE", cmp);
            case Kind.Choice:
                foreach (var v in r.Values) if (string.Equals(value, v, cmp)) return true;
                return false;
            case Kind.Text:
                if (value.Length > r.MaxLength) return false;
                foreach (var c in value) if (char.IsControl(c)) return false;
                return true;
            default:
                return ServiceHttp.TryParseSecure(value, out _);
        }
    }

    private static void EnsureLoaded()
    {
        // asked on every remote read, so the check compares the content folder and makes no new path
        var root = ContentPaths.Root;
        if (_ranges is not null && ReferenceEquals(_loadedFrom, root)) return;
        _loadedFrom = root;
        var path = ContentPaths.Of(FileName);
        // filled aside and handed over whole: a reader never sees half a table
        var ranges = new Dictionary<string, Range>(StringComparer.Ordinal);
        var patterns = new List<(string Prefix, string Suffix, Range Range)>();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var member in doc.RootElement.GetProperty("keys").EnumerateObject())
            {
                var range = Read(member.Value);
                if (range is null) { Log.Warning($"Remote config ranges: '{member.Name}' has no usable kind; it is not checked."); continue; }
                int star = member.Name.IndexOf('*');
                if (star >= 0) patterns.Add((member.Name[..star], member.Name[(star + 1)..], range));
                ranges[member.Name] = range;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Log.Error($"Remote config ranges: {path} cannot be read ({e.Message}); remote values are not range-checked.");
        }
        _patterns = patterns;
        _ranges = ranges;
    }

    private static Range? Read(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("kind", out var k) || k.ValueKind != JsonValueKind.String) return null;
        Kind? kind = k.GetString() switch
        {
            "whole" => Kind.Whole, "decimal" => Kind.Decimal, "flag" => Kind.Flag, "choice" => Kind.Choice,
            "text" => Kind.Text, "address" => Kind.Address, _ => null,
        };
        if (kind is null) return null;
        double Num(string name, double fallback) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : fallback;
        var values = e.TryGetProperty("values", out var vs) && vs.ValueKind == JsonValueKind.Array
            ? vs.EnumerateArray().Where(v => v.ValueKind == JsonValueKind.String).Select(v => v.GetString()!).ToArray()
            : [];
        bool upper = e.TryGetProperty("upper", out var u) && u.ValueKind == JsonValueKind.True;
        var why = e.TryGetProperty("why", out var w) && w.ValueKind == JsonValueKind.String ? w.GetString()! : "";
        return new Range(kind.Value, Num("min", double.NegativeInfinity), Num("max", double.PositiveInfinity), values, upper,
            (int)Num("maxLength", int.MaxValue), why);
    }
}
