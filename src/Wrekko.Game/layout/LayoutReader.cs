using System.Numerics;
using System.Text.Json;
using Wrekko.Engine.Core;

namespace Wrekko.Game.Layout;

/// <summary>
/// Reads and checks a layout file whole before anything is built from it, so a broken file stops with one
/// message naming the file and the field instead of a scene half laid out.
/// </summary>
public static class LayoutReader
{
    public static Layout Read(string path, PlacementKinds kinds, Palette? basePalette = null, bool requireTuning = false,
        IEnumerable<string>? requiredColours = null)
    {
        string text;
        try { text = System.IO.File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new LayoutFormatException(path, "", $"cannot be read ({e.Message})"); }
        return Parse(text, path, kinds, basePalette, requireTuning, requiredColours);
    }

    public static Layout Parse(string json, string file, PlacementKinds kinds, Palette? basePalette = null, bool requireTuning = false,
        IEnumerable<string>? requiredColours = null)
    {
        var doc = Deserialize(json, file, LayoutJsonContext.Default.LayoutFile);
        var name = doc.Name is { Length: > 0 } n ? n : throw new LayoutFormatException(file, "name", "is missing");
        var palette = ReadPalette(doc.Palette, file, "palette", basePalette);
        foreach (var key in requiredColours ?? [])
            if (!palette.Has(key)) throw new LayoutFormatException(file, "palette.colors", $"has no colour \"{key}\"");
        CourseTuning? tuning = doc.Tuning is null
            ? (requireTuning ? throw new LayoutFormatException(file, "tuning", "is missing") : null)
            : ReadTuning(doc.Tuning, file);
        var placements = new List<Placement>();
        var list = doc.Placements ?? throw new LayoutFormatException(file, "placements", "is missing");
        for (int i = 0; i < list.Count; i++) placements.Add(ReadPlacement(list[i], $"placements[{i}]", file, kinds, palette, Vector3.Zero));
        return new Layout { File = file, Name = name, Title = doc.Title, Order = doc.Order ?? 0, Tuning = tuning, Palette = palette, Placements = placements };
    }

    /// <summary>A palette file of its own (the shared piece colours).</summary>
    public static Palette ReadPaletteFile(string path)
    {
        string text;
        try { text = System.IO.File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new LayoutFormatException(path, "", $"cannot be read ({e.Message})"); }
        return ReadPalette(Deserialize(text, path, LayoutJsonContext.Default.PaletteFile), path, "", null);
    }

    private static T Deserialize<T>(string json, string file, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> info)
    {
        try
        {
            return JsonSerializer.Deserialize(json, info) ?? throw new LayoutFormatException(file, "", "is empty");
        }
        catch (JsonException e)
        {
            var field = e.Path is { Length: > 0 } p ? p.TrimStart('$').TrimStart('.') : "";
            var line = e.LineNumber is long l ? $" (line {l + 1})" : "";
            throw new LayoutFormatException(file, field, $"is not valid{line}: {FirstSentence(e.Message)}");
        }
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    private static Palette ReadPalette(PaletteFile? file, string path, string field, Palette? basePalette)
    {
        if (file is null) return basePalette ?? new Palette("none", new Dictionary<string, Color>());
        var prefix = field.Length > 0 ? field + "." : "";
        var name = file.Name is { Length: > 0 } n ? n : throw new LayoutFormatException(path, prefix + "name", "is missing");
        var colours = new Dictionary<string, Color>();
        foreach (var (key, text) in file.Colors ?? [])
            colours[key] = Palette.ParseHex(text) ?? throw new LayoutFormatException(path, $"{prefix}colors.{key}", $"\"{text}\" is not a colour (#rrggbb or #rrggbbaa)");
        return new Palette(name, colours, basePalette);
    }

    private static CourseTuning ReadTuning(CourseTuningFile t, string file)
    {
        float Positive(float? v, string field) => v is float f && float.IsFinite(f) && f > 0 ? f
            : throw new LayoutFormatException(file, "tuning." + field, v is null ? "is missing" : $"{v} is not a positive number");
        int Count(int? v, string field) => v is int i && i >= 0 ? i
            : throw new LayoutFormatException(file, "tuning." + field, v is null ? "is missing" : $"{v} is negative");
        int[] Counts(int[]? v, int length, string field)
        {
            if (v is null) throw new LayoutFormatException(file, "tuning." + field, "is missing");
            if (v.Length != length) throw new LayoutFormatException(file, "tuning." + field, $"needs {length} numbers, has {v.Length}");
            for (int i = 0; i < v.Length; i++) Count(v[i], $"{field}[{i}]");
            return v;
        }
        var medals = Counts(t.MedalRewards, 3, "medalRewards");
        return new CourseTuning(
            Positive(t.Target, "target"),
            Positive(t.SpeedMultiplier, "speedMultiplier"),
            Vec(t.RagdollForce, file, "tuning.ragdollForce") ?? throw new LayoutFormatException(file, "tuning.ragdollForce", "is missing"),
            Positive(t.CourseLength, "courseLength"),
            Count(t.PassLevelReward, "passLevelReward"),
            medals[0], medals[1], medals[2],
            Count(t.BeatHighscoreBonus, "beatHighscoreBonus"),
            Count(t.PersonalBestBonus, "personalBestBonus"),
            Counts(t.LandingRewards, 3, "landingRewards"),
            Count(t.BoostBasePower, "boostBasePower"));
    }

    private static Vector3? Vec(float[]? v, string file, string field)
    {
        if (v is null) return null;
        if (v.Length != 3) throw new LayoutFormatException(file, field, $"needs 3 numbers (x, y, z), has {v.Length}");
        foreach (var f in v)
            if (!float.IsFinite(f)) throw new LayoutFormatException(file, field, "holds a number that is not finite");
        return new Vector3(v[0], v[1], v[2]);
    }

    private static Placement ReadPlacement(PlacementFile p, string field, string file, PlacementKinds kinds, Palette palette, Vector3 parentOrigin)
    {
        var kindName = p.Kind is { Length: > 0 } k ? k : throw new LayoutFormatException(file, field + ".kind", "is missing");
        if (!kinds.TryGet(kindName, out var kind))
            throw new LayoutFormatException(file, field + ".kind", $"\"{kindName}\" is not a kind of piece (known: {string.Join(", ", kinds.Names)})");
        var origin = parentOrigin;
        if (p.From is { } from)
        {
            if (!kinds.TryGetFrame(from, out var o))
                throw new LayoutFormatException(file, field + ".from", $"\"{from}\" is not a frame (known: {string.Join(", ", kinds.Frames)})");
            origin = o;
        }
        var at = (Vec(p.At, file, field + ".at") ?? Vector3.Zero) + origin;
        var rotation = Vec(p.Rotation, file, field + ".rotation");
        var scale = Vec(p.Scale, file, field + ".scale");
        var points = new Vector3[p.Points?.Count ?? 0];
        for (int i = 0; i < points.Length; i++) points[i] = Vec(p.Points![i], file, $"{field}.points[{i}]")!.Value + origin;
        if (points.Length < kind.MinPoints)
            throw new LayoutFormatException(file, field + ".points", $"a {kindName} needs at least {kind.MinPoints} point(s), has {points.Length}");
        foreach (var key in kind.PaletteKeys)
            if (!palette.Has(key)) throw new LayoutFormatException(file, field, $"a {kindName} paints with \"{key}\", which the palette {palette.Name} lacks");

        var options = new Dictionary<string, object>(StringComparer.Ordinal);
        var given = p.Options ?? new Dictionary<string, JsonElement>();
        foreach (var name in given.Keys)
            if (Array.FindIndex(kind.Options, o => o.Name == name) < 0)
                throw new LayoutFormatException(file, $"{field}.options.{name}", $"a {kindName} has no such option (it reads: {string.Join(", ", Array.ConvertAll(kind.Options, o => o.Name))})");
        foreach (var option in kind.Options)
        {
            var of = $"{field}.options.{option.Name}";
            if (!given.TryGetValue(option.Name, out var value))
            {
                if (option.Required) throw new LayoutFormatException(file, of, "is missing");
                continue;
            }
            options[option.Name] = ReadOption(value, option.Type, file, of, palette, origin);
        }

        var parts = new Placement[p.Parts?.Count ?? 0];
        if (parts.Length > 0 && !kind.AllowsParts) throw new LayoutFormatException(file, field + ".parts", $"a {kindName} has no parts");
        for (int i = 0; i < parts.Length; i++) parts[i] = ReadPlacement(p.Parts![i], $"{field}.parts[{i}]", file, kinds, palette, Vector3.Zero);
        return new Placement(kindName, p.Name, at, rotation, scale, points, options, parts, p.Group, field);
    }

    private static object ReadOption(JsonElement v, OptionType type, string file, string field, Palette palette, Vector3 origin)
    {
        switch (type)
        {
            case OptionType.Number:
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f)) return f;
                throw new LayoutFormatException(file, field, $"{v.GetRawText()} is not a number");
            case OptionType.Integer:
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return i;
                throw new LayoutFormatException(file, field, $"{v.GetRawText()} is not a whole number");
            case OptionType.Flag:
                if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
                throw new LayoutFormatException(file, field, $"{v.GetRawText()} is not true or false");
            case OptionType.Text:
                if (v.ValueKind == JsonValueKind.String) return v.GetString()!;
                throw new LayoutFormatException(file, field, $"{v.GetRawText()} is not a text");
            case OptionType.Colour:
                if (v.ValueKind == JsonValueKind.String)
                {
                    var s = v.GetString()!;
                    if (s.StartsWith('#')) return Palette.ParseHex(s) ?? throw new LayoutFormatException(file, field, $"\"{s}\" is not a colour (#rrggbb or #rrggbbaa)");
                    if (palette.TryGet(s, out var c)) return c;
                    throw new LayoutFormatException(file, field, $"\"{s}\" is not in the palette {palette.Name}");
                }
                throw new LayoutFormatException(file, field, $"{v.GetRawText()} is not a colour");
            default:
                if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3)
                {
                    var a = new float[3];
                    int n = 0;
                    foreach (var e in v.EnumerateArray())
                    {
                        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out a[n]) || !float.IsFinite(a[n]))
                            throw new LayoutFormatException(file, $"{field}[{n}]", $"{e.GetRawText()} is not a number");
                        n++;
                    }
                    var vec = new Vector3(a[0], a[1], a[2]);
                    return type == OptionType.Position ? vec + origin : vec;
                }
                throw new LayoutFormatException(file, field, $"{v.GetRawText()} is not 3 numbers (x, y, z)");
        }
    }
}
