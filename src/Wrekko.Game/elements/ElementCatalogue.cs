/*
 * Turns catalogue JSON into configured Skin components. Read checks the file and passes its text
 * to Parse, which drops entries lacking a unique id or a known type; Place then makes one
 * GameObject per remaining entry and Configure fills its Skin. Errors in the less vital fields
 * don't drop an entry: they are replaced by fallbacks, and unknown enum names are logged too.
 * Place and Configure rely on the checks in Parse, so entries should come from there.
 */
using System.Numerics;
using System.Text.Json;
using Wrekko.Engine.Core;
using Wrekko.Engine.Rendering;
using Wrekko.Game.Platform;

namespace Wrekko.Game.Elements;

/// <summary>
/// Reads the element catalogue (content/elements/catalogue.json) and places one element component per entry.
/// A broken entry is left out with one log line; a broken file leaves the game without elements, never without a game.
/// </summary>
public static class ElementCatalogue
{
    public const string FileName = "elements/catalogue.json";
    /// <summary>
    /// 1,048,576 bytes; a file of exactly this size is still read.
    /// </summary>
    private const long MaxBytes = 1 << 20;

    public static List<ElementEntry> Read(string? path = null)
    {
        path ??= ContentPaths.Of(FileName);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { Log.Error($"Element catalogue {path} is missing; no elements."); return new(); }
            if (info.Length > MaxBytes) { Log.Error($"Element catalogue {path} is too large; no elements."); return new(); }
            return Parse(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Also covers a file that disappears or becomes locked between the checks above and
            // the read.
            Log.Error($"Element catalogue {path} cannot be read ({e.Message}); no elements.");
            return new();
        }
    }

    public static List<ElementEntry> Parse(string json, string source = "catalogue")
    {
        ElementCatalogueFile? file;
        try { file = JsonSerializer.Deserialize(json, ElementCatalogueJsonContext.Default.ElementCatalogueFile); }
        catch (JsonException e)
        {
            Log.Error($"Element catalogue {source} is not usable ({e.Message}); no elements.");
            return new();
        }
        var list = new List<ElementEntry>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        // JSON that is just null, or has no element list, gives an empty result without a log
        // line.
        foreach (var entry in file?.Elements ?? new())
        {
            if (entry is null) continue;
            if (string.IsNullOrWhiteSpace(entry.Id)) { Log.Warning($"Element catalogue {source}: an entry without an id is left out."); continue; }
            // Ids must be unique because Element builds its preference keys from them, so two
            // elements with one id would share saved state. The comparison is ordinal: "Hat" and
            // "hat" are different ids.
            if (!ids.Add(entry.Id)) { Log.Warning($"Element catalogue {source}: id '{entry.Id}' appears twice; the first is kept."); continue; }
            // TryParse also accepts digits, so a number that matches no member would pass without
            // the IsDefined check.
            if (!Enum.TryParse<ElementType>(entry.Type, out var type) || !Enum.IsDefined(type))
            {
                Log.Warning($"Element catalogue {source}: '{entry.Id}' has no known type '{entry.Type}'; left out.");
                continue;
            }
            list.Add(entry);
        }
        return list;
    }

    /// <summary>Places the elements under <paramref name="parent"/>, in catalogue order.</summary>
    public static Element[] Place(Transform parent, IReadOnlyList<ElementEntry> entries)
    {
        // Index i in the result belongs to entries[i].
        var elements = new Element[entries.Count];
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var go = new GameObject(e.Id, parent);
            var el = go.AddComponent<Skin>();
            Configure(el, e);
            elements[i] = el;
        }
        return elements;
    }

    public static void Configure(Element el, ElementEntry e)
    {
        el.elementID = e.Id;
        // Parse throws on an unknown name, unlike EnumOr below; the type was already checked when
        // the catalogue was read.
        el.elementType = Enum.Parse<ElementType>(e.Type);
        el.displayName = string.IsNullOrEmpty(e.Name) ? e.Id : e.Name;
        el.elementPerk = EnumOr(e.Perk, ElementPerk.none, e.Id, "perk");
        el.perkValue = float.IsFinite(e.PerkValue) ? e.PerkValue : 0f;
        // All three start equal, so Element.RestoredAvailability has a state to return to even
        // before any offer has stored one.
        el.elementAvailability = el.tmpAvailability = el.configuredAvailability =
            EnumOr(e.Availability, ElementAvailability.ElementToBuy, e.Id, "availability");
        el.elementPosition = EnumOr(e.Position, ElementPosition.head, e.Id, "position");
        el.CARID = e.CarId ?? "";
        el.dummyLook = e.DummyLook ?? "";
        // A negative price becomes 0, and Element refuses to sell at 0, so the element can't be
        // bought with that currency.
        el.priceInCoins = Math.Max(0, e.PriceInCoins);
        el.priceInGems = Math.Max(0, e.PriceInGems);
        el.isDefaultSkin = e.Default;
        el.canBeDestructible = e.Breakable;
        el.amountOfEquivalent = Math.Max(0, e.Equivalent);
        el.equivalentInGems = e.EquivalentInGems;
        el.piecesNeeded = Math.Max(0, e.PiecesNeeded);
        var materials = e.Materials ?? new();
        el.materialsToPut = new Color[materials.Count];
        for (int i = 0; i < materials.Count; i++) el.materialsToPut[i] = Color.Hex(materials[i] ?? "");
        var parts = new List<ElementModelPart>();
        foreach (var p in e.Parts ?? new())
        {
            if (p is null) continue;
            // A part that names no position takes the element's own, so elementPosition has to be
            // set before this loop.
            var on = string.IsNullOrEmpty(p.On) ? el.elementPosition : EnumOr(p.On, el.elementPosition, e.Id, "part position");
            parts.Add(new ElementModelPart(EnumOr(p.Shape, PrimitiveShape.Box, e.Id, "shape"), Vec(p.Pos, Vector3.Zero), Vec(p.Size, Vector3.One),
                Vec(p.Rot, Vector3.Zero), Color.Hex(p.Color ?? ""), on));
        }
        el.meshToPut = new ElementModel(e.Id, parts);
        // The costume icon is built from the colours and the model, so both must be filled in
        // first; other types use the model itself as their icon.
        el.elementIcon = el.elementType == ElementType.RagdollCostume
            ? ElementIcons.Costume(e.Id, el.materialsToPut, el.meshToPut)
            : el.meshToPut;
    }

    private static Vector3 Vec(float[]? v, Vector3 fallback)
    {
        // One bad component rejects the whole vector, without a log line: a size of two numbers,
        // or one holding NaN, becomes Vector3.One.
        if (v is not { Length: 3 } || !float.IsFinite(v[0]) || !float.IsFinite(v[1]) || !float.IsFinite(v[2])) return fallback;
        return new Vector3(v[0], v[1], v[2]);
    }

    private static T EnumOr<T>(string? text, T fallback, string id, string what) where T : struct, Enum
    {
        // Names are case-sensitive and digits count as values. For availability, "2" gives
        // ElementRenting, while "7" parses but is not defined, so the fallback is used and logged,
        // as it is for a missing text.
        if (text is not null && Enum.TryParse<T>(text, out var v) && Enum.IsDefined(v)) return v;
        Log.Warning($"Element catalogue: '{id}' has no known {what} '{text}'; using {fallback}.");
        return fallback;
    }
}
