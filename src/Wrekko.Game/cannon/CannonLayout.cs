/*
 * Plain data the JSON deserializer fills for one scenery layout. Variant stays text until
 * CannonLayouts.VariantOf parses it, case-sensitively, and a list missing from the JSON stays
 * empty.
 */
namespace Wrekko.Game.Cannon;

public sealed class CannonLayout
{
    public string Variant { get; set; } = "";
    public List<IslandSpec> Islands { get; set; } = new();
    public List<BuildingSpec> Buildings { get; set; } = new();
    public List<ChestSpec> Chests { get; set; } = new();
    public List<PropSpec> Props { get; set; } = new();
    public ZoneSpec? Shark { get; set; }
    public ZoneSpec? Gravity { get; set; }
    /// <summary>Colour of the ship's hull stripe (ship layouts).</summary>
    public string? HullStripe { get; set; }
}
