namespace Wrekko.Game.Elements;

/// <summary>The element catalogue file as written: enumerations and colours as their names and hex texts.</summary>
public sealed class ElementCatalogueFile
{
    public List<ElementEntry> Elements { get; set; } = new();
}
