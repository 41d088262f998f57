/*
 * Maps the element catalogue between JSON and plain objects through a source-generated serializer
 * context. The root holds a list of elements, and each element holds its own list of parts. Keys
 * are camelCase, so PriceInCoins is read from priceInCoins, and comments and trailing commas are
 * accepted. A key left out of the file keeps the property's initial value.
 */
using System.Text.Json.Serialization;

namespace Wrekko.Game;

/// <summary>The element catalogue file as written: enumerations and colours as their names and hex texts.</summary>
public sealed class ElementCatalogueFile
{
    public List<ElementEntry> Elements { get; set; } = new();
}

public sealed class ElementEntry
{
    public string Id { get; set; } = "";
    public string Type { get; set; } = "";
    public string Name { get; set; } = "";
    /// <summary>
    /// Kept as text, so deserializing does not check that it names a perk.
    /// </summary>
    public string Perk { get; set; } = "none";
    public float PerkValue { get; set; }
    public string Availability { get; set; } = "ElementToBuy";
    public string Position { get; set; } = "head";
    public string CarId { get; set; } = "";
    public string DummyLook { get; set; } = "";
    public int PriceInCoins { get; set; }
    public int PriceInGems { get; set; }
    public bool Default { get; set; }
    public bool Breakable { get; set; }
    public int Equivalent { get; set; }
    public bool EquivalentInGems { get; set; }
    public int PiecesNeeded { get; set; }
    public List<string> Materials { get; set; } = new();
    public List<ElementPartEntry> Parts { get; set; } = new();
}

public sealed class ElementPartEntry
{
    public string On { get; set; } = "";
    public string Shape { get; set; } = "Box";
    /// <summary>
    /// An array in the file replaces this one whole and its length is not checked here: [0, 1]
    /// gives two numbers, not three.
    /// </summary>
    public float[] Pos { get; set; } = [0, 0, 0];
    public float[] Size { get; set; } = [1, 1, 1];
    public float[] Rot { get; set; } = [0, 0, 0];
    public string Color { get; set; } = "#ffffff";
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(ElementCatalogueFile))]
internal sealed partial class ElementCatalogueJsonContext : JsonSerializerContext { }
