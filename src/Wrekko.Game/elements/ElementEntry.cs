/*
 * Holds one catalogue element as plain text, numbers and lists, filled by the JSON context from
 * camelCase keys such as perkValue.
 */
namespace Wrekko.Game.Elements;

/// <summary>One element of the catalogue file as written.</summary>
public sealed class ElementEntry
{
    public string Id { get; set; } = "";
    public string Type { get; set; } = "";
    public string Name { get; set; } = "";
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
    /// <summary>
    /// An element with no parts key keeps this empty list, so its count is 0 rather than the list
    /// being null.
    /// </summary>
    public List<ElementPartEntry> Parts { get; set; } = new();
}
