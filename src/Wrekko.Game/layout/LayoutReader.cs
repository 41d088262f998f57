/*
 * Turns the JSON text of a course or scenery into a checked Layout, or throws a
 * LayoutFormatException at the first fault. Read loads the text and Parse does the work: it
 * deserializes into nullable file classes, then reads the palette, the tuning, the base and the
 * placements. That order matters, because base colours and placements look names up in the
 * palette, and placements may be measured from a frame derived from the base. Each helper carries
 * the dotted path of the field it is reading, so that an error can name it. The class keeps no
 * state between calls.
 */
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
    /// <param name="requireTuning">a course: its tuning and its base must both be there</param>
    public static Layout Read(string path, PlacementKinds kinds, Palette? basePalette = null, bool requireTuning = false,
        IEnumerable<string>? requiredColours = null)
    {
        string text;
        // Only a failed read is translated here; the empty field name marks a problem with the
        // file as a whole.
        try { text = System.IO.File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new LayoutFormatException(path, "", $"cannot be read ({e.Message})"); }
        return Parse(text, path, kinds, basePalette, requireTuning, requiredColours);
    }

    /// <summary>
    /// Takes the text directly, with the file name used for messages and stored in the Layout.
    /// Tuning and base are optional unless requireTuning is set, but one that is given is checked
    /// in full either way.
    /// </summary>
    public static Layout Parse(string json, string file, PlacementKinds kinds, Palette? basePalette = null, bool requireTuning = false,
        IEnumerable<string>? requiredColours = null)
    {
        var doc = Deserialize(json, file, LayoutJsonContext.Default.LayoutFile);
        // An empty name counts as missing.
        var name = doc.Name is { Length: > 0 } n ? n : throw new LayoutFormatException(file, "name", "is missing");
        var palette = ReadPalette(doc.Palette, file, "palette", basePalette);
        // Checked against the finished palette, so a required colour is reported here even when no
        // placement uses it.
        foreach (var key in requiredColours ?? [])
            if (!palette.Has(key)) throw new LayoutFormatException(file, "palette.colors", $"has no colour \"{key}\"");
        CourseTuning? tuning = doc.Tuning is null
            ? (requireTuning ? throw new LayoutFormatException(file, "tuning", "is missing") : null)
            : ReadTuning(doc.Tuning, file);
        CourseBase? courseBase = doc.Base is null
            ? (requireTuning ? throw new LayoutFormatException(file, "base", "is missing") : null)
            : ReadBase(doc.Base, file, palette);
        // the field frame is where this course's landing field starts
        var frames = courseBase is null ? null : new Dictionary<string, Vector3>(StringComparer.Ordinal) { ["field"] = new Vector3(0, courseBase.FieldLevel, courseBase.FieldStartZ) };
        // The last argument records whether a base was given, which kinds that need one are tested
        // against. With a road from -20 of length 60, a ramp of 15, a gap of 5 and a drop of 3,
        // the field frame is at (0, -3, 60).
        var read = new PlacementRead(file, kinds, palette, frames, courseBase is not null);
        var placements = new List<Placement>();
        var list = doc.Placements ?? throw new LayoutFormatException(file, "placements", "is missing");
        // The index goes into the path, so a fault reads as "placements[4].kind". File order is
        // kept because LayoutContext.BuildAll builds in list order.
        for (int i = 0; i < list.Count; i++) placements.Add(ReadPlacement(list[i], $"placements[{i}]", read, Vector3.Zero));
        return new Layout
        {
            File = file, Name = name, Title = doc.Title, Order = doc.Order ?? 0, Tuning = tuning, Base = courseBase, Palette = palette, Placements = placements,
        };
    }

    /// <summary>A palette file of its own (the shared piece colours).</summary>
    public static Palette ReadPaletteFile(string path)
    {
        string text;
        try { text = System.IO.File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new LayoutFormatException(path, "", $"cannot be read ({e.Message})"); }
        // With no enclosing field, errors name "name" or "colors.x" without the "palette." prefix
        // used inside a layout file.
        return ReadPalette(Deserialize(text, path, LayoutJsonContext.Default.PaletteFile), path, "", null);
    }

    /// <summary>
    /// The serializer options in LayoutJsonContext refuse unknown members, so a misspelt property
    /// name ends up in the catch below instead of being ignored.
    /// </summary>
    private static T Deserialize<T>(string json, string file, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> info)
    {
        try
        {
            // A file holding just the JSON word null deserializes to null and is reported as
            // empty. This exception is not a JsonException, so the catch below lets it through.
            return JsonSerializer.Deserialize(json, info) ?? throw new LayoutFormatException(file, "", "is empty");
        }
        catch (JsonException e)
        {
            // The serializer's path starts at the root sign: "$.base.road.width" becomes
            // "base.road.width", matching the paths the other checks write.
            var field = e.Path is { Length: > 0 } p ? p.TrimStart('$').TrimStart('.') : "";
            var line = e.LineNumber is long l ? $" (line {l + 1})" : "";
            throw new LayoutFormatException(file, field, $"is not valid{line}: {FirstSentence(e.Message)}");
        }
    }

    private static string FirstSentence(string message)
    {
        // The serializer may append its own path and position to the message; they are cut off
        // because the exception already carries both. A message without that tail is returned
        // whole.
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    private static Palette ReadPalette(PaletteFile? file, string path, string field, Palette? basePalette)
    {
        // A layout without a palette section uses the base palette itself, or an empty one when
        // there is none, in which case any colour given by name is refused later.
        if (file is null) return basePalette ?? new Palette("none", new Dictionary<string, Color>());
        var prefix = field.Length > 0 ? field + "." : "";
        var name = file.Name is { Length: > 0 } n ? n : throw new LayoutFormatException(path, prefix + "name", "is missing");
        var colours = new Dictionary<string, Color>();
        // One unreadable colour rejects the whole palette, even if nothing paints with it.
        foreach (var (key, text) in file.Colors ?? [])
            colours[key] = Palette.ParseHex(text) ?? throw new LayoutFormatException(path, $"{prefix}colors.{key}", $"\"{text}\" is not a colour (#rrggbb or #rrggbbaa)");
        return new Palette(name, colours, basePalette);
    }

    private static CourseTuning ReadTuning(CourseTuningFile t, string file)
    {
        // Zero, negative, infinite and NaN values are refused, and the message separates a missing
        // number from a bad one.
        float Positive(float? v, string field) => v is float f && float.IsFinite(f) && f > 0 ? f
            : throw new LayoutFormatException(file, "tuning." + field, v is null ? "is missing" : $"{v} is not a positive number");
        // Zero is accepted, so a reward may pay nothing.
        int Count(int? v, string field) => v is int i && i >= 0 ? i
            : throw new LayoutFormatException(file, "tuning." + field, v is null ? "is missing" : $"{v} is negative");
        // Checks the length before the entries and names a bad entry by index, such as
        // "medalRewards[1]". The array is returned as is, not copied.
        int[] Counts(int[]? v, int length, string field)
        {
            if (v is null) throw new LayoutFormatException(file, "tuning." + field, "is missing");
            if (v.Length != length) throw new LayoutFormatException(file, "tuning." + field, $"needs {length} numbers, has {v.Length}");
            for (int i = 0; i < v.Length; i++) Count(v[i], $"{field}[{i}]");
            return v;
        }
        // Read ahead of the constructor call because its three entries fill three separate
        // parameters; the length check makes indexes 0 to 2 valid.
        var medals = Counts(t.MedalRewards, 3, "medalRewards");
        // The arguments are positional and many are plain ints, so two swapped rewards would still
        // compile. Keep them in the order of the CourseTuning record. The force may have negative
        // or zero components; it needs just three finite numbers.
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

    /// <summary>
    /// Local helpers add the "base." prefix and hold one range rule each, so choosing a helper for
    /// a field is choosing its allowed range. Depths may be left out and then count as 0; the other
    /// helpers treat null as missing.
    /// </summary>
    private static CourseBase ReadBase(CourseBaseFile b, string file, Palette palette)
    {
        T Section<T>(T? s, string name) where T : class => s ?? throw new LayoutFormatException(file, "base." + name, "is missing");
        float Positive(float? v, string field) => v is float f && float.IsFinite(f) && f > 0 ? f
            : throw new LayoutFormatException(file, "base." + field, v is null ? "is missing" : $"{v} is not a positive number");
        // Used where a position may lie at or behind the start line, so negative values and zero
        // pass.
        float Finite(float? v, string field) => v is float f && float.IsFinite(f) ? f
            : throw new LayoutFormatException(file, "base." + field, v is null ? "is missing" : $"{v} is not a number");
        // Both ends are included: 0 and 1 pass. NaN fails because its comparisons are false.
        float Share(float? v, string field) => v is float f && f is >= 0f and <= 1f ? f
            : throw new LayoutFormatException(file, "base." + field, v is null ? "is missing" : $"{v} is not between 0 and 1");
        // The lower bound is 0 unless the caller raises it; marker intervals and the tree spread
        // pass 1, so a zero there is refused.
        int Count(int? v, string field, int least = 0) => v is int i && i >= least ? i
            : throw new LayoutFormatException(file, "base." + field, v is null ? "is missing" : $"{v} is less than {least}");
        // a depth left out is none; one given must be a number of metres, 0 or more
        float Optional(float? v, string field) => v is null ? 0f : v is float f && float.IsFinite(f) && f >= 0f && f <= 100f ? f
            : throw new LayoutFormatException(file, "base." + field, $"{v} is not a depth between 0 and 100");
        // A leading # means a literal colour; any other text is looked up as a palette name, so
        // "sand" works only if the palette has that key.
        Color Colour(string? v, string field)
        {
            if (v is null) throw new LayoutFormatException(file, "base." + field, "is missing");
            if (v.StartsWith('#')) return Palette.ParseHex(v) ?? throw new LayoutFormatException(file, "base." + field, $"\"{v}\" is not a colour (#rrggbb or #rrggbbaa)");
            return palette.TryGet(v, out var c) ? c : throw new LayoutFormatException(file, "base." + field, $"\"{v}\" is not in the palette {palette.Name}");
        }

        // Every section is fetched before any field is read, so a missing section is reported
        // ahead of a bad value in an earlier one.
        var ground = Section(b.Ground, "ground");
        var road = Section(b.Road, "road");
        var ramp = Section(b.Ramp, "ramp");
        var field = Section(b.Field, "field");
        var markers = Section(b.Markers, "markers");
        var gate = Section(b.Gate, "gate");
        var end = Section(b.End, "end");
        var trees = Section(b.Trees, "trees");
        // Kept apart because its alpha is replaced below by the net's opacity: "#ffffff80" with an
        // opacity of 0.3 ends with alpha 0.3, whatever the hex said.
        var netColour = Colour(end.NetColor, "end.netColor");
        // Initializers run in the order written, which decides which of several faults is
        // reported. Two fields depart from the plain helpers: the open ground falls back to the
        // ground's full width when left out, and the field gap may be 0 but not negative.
        return new CourseBase
        {
            GroundColor = Colour(ground.Color, "ground.color"),
            GroundWidth = Positive(ground.Width, "ground.width"),
            GroundBehind = Positive(ground.Behind, "ground.behind"),
            GroundBeyond = Positive(ground.Beyond, "ground.beyond"),
            GroundOpen = ground.Open is null ? Positive(ground.Width, "ground.width") : Positive(ground.Open, "ground.open"),
            RoadStart = Finite(road.Start, "road.start"),
            RoadLength = Positive(road.Length, "road.length"),
            RoadWidth = Positive(road.Width, "road.width"),
            RoadColor = Colour(road.Color, "road.color"),
            KerbColor = Colour(road.KerbColor, "road.kerbColor"),
            RoadMarks = Count(road.Marks, "road.marks"),
            FirstMark = Finite(road.FirstMark, "road.firstMark"),
            MarkSpacing = Positive(road.MarkSpacing, "road.markSpacing"),
            MarkColor = Colour(road.MarkColor, "road.markColor"),
            RampLength = Positive(ramp.Length, "ramp.length"),
            RampHeight = Positive(ramp.Height, "ramp.height"),
            RampWidth = Positive(ramp.Width, "ramp.width"),
            RampColor = Colour(ramp.Color, "ramp.color"),
            PillarColor = Colour(ramp.PillarColor, "ramp.pillarColor"),
            RailColor = Colour(ramp.RailColor, "ramp.railColor"),
            FieldGap = Finite(field.Gap, "field.gap") is var gap && gap >= 0 ? gap : throw new LayoutFormatException(file, "base.field.gap", $"{gap} is negative"),
            FieldWidth = Positive(field.Width, "field.width"),
            SandLength = Positive(field.Sand, "field.sand"),
            WaterLength = Positive(field.Water, "field.water"),
            SandColor = Colour(field.SandColor, "field.sandColor"),
            WaterColor = Colour(field.WaterColor, "field.waterColor"),
            LineColor = Colour(field.LineColor, "field.lineColor"),
            FieldDrop = Optional(field.Drop, "field.drop"),
            GorgeDepth = Optional(field.Gorge, "field.gorge"),
            MarkerEvery = Count(markers.Every, "markers.every", 1),
            BigMarkerEvery = Count(markers.BigEvery, "markers.bigEvery", 1),
            MarkerColor = Colour(markers.Color, "markers.color"),
            BoardColor = Colour(markers.BoardColor, "markers.boardColor"),
            BigBoardColor = Colour(markers.BigBoardColor, "markers.bigBoardColor"),
            GateWidth = Positive(gate.Width, "gate.width"),
            GateHeight = Positive(gate.Height, "gate.height"),
            GateColor = Colour(gate.Color, "gate.color"),
            BannerColor = Colour(gate.BannerColor, "gate.bannerColor"),
            OutroAt = Share(gate.OutroAt, "gate.outroAt"),
            WallColor = Colour(end.WallColor, "end.wallColor"),
            NetColor = netColour with { A = Share(end.NetOpacity, "end.netOpacity") },
            NetPostColor = Colour(end.NetPostColor, "end.netPostColor"),
            Trees = Count(trees.Count, "trees.count"),
            TreeDistance = Positive(trees.Distance, "trees.distance"),
            TreeSpread = Count(trees.Spread, "trees.spread", 1),
            TrunkColor = Colour(trees.TrunkColor, "trees.trunkColor"),
            CrownColor = Colour(trees.CrownColor, "trees.crownColor"),
            CrownMix = Share(trees.CrownMix, "trees.crownMix"),
        };
    }

    /// <summary>What every placement of one file is read against.</summary>
    private sealed record PlacementRead(string File, PlacementKinds Kinds, Palette Palette, Dictionary<string, Vector3>? Frames, bool HasBase)
    {
        /// <summary>
        /// The file's own frames are tried first, so its "field" hides a frame of the same name
        /// held by the kinds.
        /// </summary>
        public bool TryGetFrame(string name, out Vector3 origin) =>
            (Frames is not null && Frames.TryGetValue(name, out origin)) || Kinds.TryGetFrame(name, out origin);

        /// <summary>
        /// Feeds the error message for an unknown frame; Distinct lists a name held in both places
        /// once.
        /// </summary>
        public IEnumerable<string> FrameNames => Frames is null ? Kinds.Frames : Kinds.Frames.Concat(Frames.Keys).Distinct();
    }

    /// <summary>
    /// Null in gives null out, leaving the caller to decide: a position falls back to zero, a
    /// rotation or scale stays null, and the ragdoll force is refused. An array that is present
    /// must hold exactly three finite numbers.
    /// </summary>
    private static Vector3? Vec(float[]? v, string file, string field)
    {
        if (v is null) return null;
        if (v.Length != 3) throw new LayoutFormatException(file, field, $"needs 3 numbers (x, y, z), has {v.Length}");
        foreach (var f in v)
            if (!float.IsFinite(f)) throw new LayoutFormatException(file, field, "holds a number that is not finite");
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>
    /// Calls itself for parts, extending the path to something like "placements[2].parts[0]". Both
    /// callers pass a zero parentOrigin, so a part's position stays as written, not shifted by its
    /// parent's frame, unless the part names a frame itself.
    /// </summary>
    private static Placement ReadPlacement(PlacementFile p, string field, PlacementRead read, Vector3 parentOrigin)
    {
        var (file, kinds, palette) = (read.File, read.Kinds, read.Palette);
        var kindName = p.Kind is { Length: > 0 } k ? k : throw new LayoutFormatException(file, field + ".kind", "is missing");
        if (!kinds.TryGet(kindName, out var kind))
            throw new LayoutFormatException(file, field + ".kind", $"\"{kindName}\" is not a kind of piece (known: {string.Join(", ", kinds.Names)})");
        // Stops a piece that depends on the road, ramp or field from being accepted in a file
        // without them.
        if (kind.NeedsBase && !read.HasBase)
            throw new LayoutFormatException(file, field + ".kind", $"a {kindName} stands on a course's base, and this file has no \"base\"");
        var origin = parentOrigin;
        // A named frame replaces the incoming origin; the two are not added together.
        if (p.From is { } from)
        {
            if (!read.TryGetFrame(from, out var o))
                throw new LayoutFormatException(file, field + ".from", $"\"{from}\" is not a frame (known: {string.Join(", ", read.FrameNames)})");
            origin = o;
        }
        // A position left out puts the piece on the origin itself. With the field frame at (0, -3,
        // 60), an "at" of (2, 0, 10) becomes (2, -3, 70).
        var at = (Vec(p.At, file, field + ".at") ?? Vector3.Zero) + origin;
        // Rotation and scale are not moved by the frame, and null is kept so that a value left out
        // can be told from one given.
        var rotation = Vec(p.Rotation, file, field + ".rotation");
        var scale = Vec(p.Scale, file, field + ".scale");
        var points = new Vector3[p.Points?.Count ?? 0];
        // Points are shifted by the same origin as the position, so they share its coordinates and
        // are not relative to the piece.
        for (int i = 0; i < points.Length; i++) points[i] = Vec(p.Points![i], file, $"{field}.points[{i}]")!.Value + origin;
        if (points.Length < kind.MinPoints)
            throw new LayoutFormatException(file, field + ".points", $"a {kindName} needs at least {kind.MinPoints} point(s), has {points.Length}");
        // Covers colours the kind uses by fixed name, which do not appear in the placement and
        // would otherwise go unnoticed until building.
        foreach (var key in kind.PaletteKeys)
            if (!palette.Has(key)) throw new LayoutFormatException(file, field, $"a {kindName} paints with \"{key}\", which the palette {palette.Name} lacks");

        var options = new Dictionary<string, object>(StringComparer.Ordinal);
        var given = p.Options ?? new Dictionary<string, JsonElement>();
        // Unknown names are refused before the known ones are read, so a misspelt required option
        // is reported under the name the file uses, not as missing. Names are case-sensitive.
        foreach (var name in given.Keys)
            if (Array.FindIndex(kind.Options, o => o.Name == name) < 0)
                throw new LayoutFormatException(file, $"{field}.options.{name}", $"a {kindName} has no such option (it reads: {string.Join(", ", Array.ConvertAll(kind.Options, o => o.Name))})");
        foreach (var option in kind.Options)
        {
            var of = $"{field}.options.{option.Name}";
            // An optional option left out gets no entry, so whoever reads the dictionary must
            // supply the default. An explicit JSON null counts as given and fails the type check.
            if (!given.TryGetValue(option.Name, out var value))
            {
                if (option.Required) throw new LayoutFormatException(file, of, "is missing");
                continue;
            }
            options[option.Name] = ReadOption(value, option.Type, option.Choices, file, of, palette, origin);
        }

        var parts = new Placement[p.Parts?.Count ?? 0];
        // An empty parts list passes for any kind; only actual parts are refused.
        if (parts.Length > 0 && !kind.AllowsParts) throw new LayoutFormatException(file, field + ".parts", $"a {kindName} has no parts");
        for (int i = 0; i < parts.Length; i++)
        {
            // The part is checked in full before its kind is compared with the allowed ones, so a
            // fault inside it is reported first. A null PartKinds sets no limit.
            parts[i] = ReadPlacement(p.Parts![i], $"{field}.parts[{i}]", read, Vector3.Zero);
            if (kind.PartKinds is { } allowed && Array.IndexOf(allowed, parts[i].Kind) < 0)
                throw new LayoutFormatException(file, $"{field}.parts[{i}].kind", $"a {kindName} holds only {string.Join(", ", allowed)}");
        }
        // The path travels with the placement, so it can still be traced to its place in the file.
        return new Placement(kindName, p.Name, at, rotation, scale, points, options, parts, p.Group, field);
    }

    /// <summary>
    /// The result is boxed as float, int, bool, string, Color or Vector3 according to the option's
    /// type. Unboxing needs that exact type: an Integer option cannot be cast straight to float.
    /// </summary>
    private static object ReadOption(JsonElement v, OptionType type, string[]? choices, string file, string field, Palette palette, Vector3 origin)
    {
        switch (type)
        {
            case OptionType.Number:
                // The finite test catches a number too large for a float, which can parse as
                // infinity.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f)) return f;
                throw new LayoutFormatException(file, field, $"{v.GetRawText()} is not a number");
            case OptionType.Integer:
                // Fractions and values outside the 32-bit range fail: 2.5 and 3000000000 are both
                // refused.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return i;
                throw new LayoutFormatException(file, field, $"{v.GetRawText()} is not a whole number");
            case OptionType.Flag:
                if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
                throw new LayoutFormatException(file, field, $"{v.GetRawText()} is not true or false");
            case OptionType.Text:
                if (v.ValueKind != JsonValueKind.String) throw new LayoutFormatException(file, field, $"{v.GetRawText()} is not a text");
                var text = v.GetString()!;
                // A null list of choices accepts any text; otherwise the match is exact, including
                // case.
                if (choices is not null && Array.IndexOf(choices, text) < 0)
                    throw new LayoutFormatException(file, field, $"\"{text}\" is not one of {string.Join(", ", choices)}");
                return text;
            case OptionType.Colour:
                if (v.ValueKind == JsonValueKind.String)
                {
                    var s = v.GetString()!;
                    if (s.StartsWith('#')) return Palette.ParseHex(s) ?? throw new LayoutFormatException(file, field, $"\"{s}\" is not a colour (#rrggbb or #rrggbbaa)");
                    if (palette.TryGet(s, out var c)) return c;
                    throw new LayoutFormatException(file, field, $"\"{s}\" is not in the palette {palette.Name}");
                }
                throw new LayoutFormatException(file, field, $"{v.GetRawText()} is not a colour");
            // Handles Position and every other type not listed above as three numbers.
            default:
                if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3)
                {
                    var a = new float[3];
                    int n = 0;
                    // The length was checked above, so n stays within the array; it also names the
                    // failing entry, such as "[1]" for y.
                    foreach (var e in v.EnumerateArray())
                    {
                        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out a[n]) || !float.IsFinite(a[n]))
                            throw new LayoutFormatException(file, $"{field}[{n}]", $"{e.GetRawText()} is not a number");
                        n++;
                    }
                    var vec = new Vector3(a[0], a[1], a[2]);
                    // Only a Position is moved by the placement's origin; other vectors, such as
                    // sizes or directions, would be distorted by the shift.
                    return type == OptionType.Position ? vec + origin : vec;
                }
                throw new LayoutFormatException(file, field, $"{v.GetRawText()} is not 3 numbers (x, y, z)");
        }
    }
}
