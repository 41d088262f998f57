using Wrekko.Game.Layout;
using Wrekko.Game.Platform;
using Wrekko.Game.Scenes;

namespace Wrekko.Game.Cannon;

/// <summary>
/// The cannon game's sceneries, one course-format file per variant, all checked when the game starts so a broken
/// file stops there with its name and field rather than when a player first opens the cannon.
/// </summary>
public sealed class CannonSceneries
{
    public const string Folder = "cannon/sceneries";

    private static readonly Lazy<CannonSceneries> ShippedSceneries = new(() => Load(ContentPaths.Of(Folder)));

    public CannonSceneries(IReadOnlyList<CannonScenery> all) => All = all;

    /// <summary>In build order (the files' <c>order</c>, then their names).</summary>
    public IReadOnlyList<CannonScenery> All { get; }

    public static CannonSceneries Shipped => ShippedSceneries.Value;

    /// <summary>No scenery at all: the islands and the ship stay bare, the game still plays.</summary>
    public static CannonSceneries Empty => new([]);

    public static CannonSceneries Load(string folder)
    {
        if (!Directory.Exists(folder)) throw new LayoutFormatException(folder, "", "no such folder of scenery files");
        var kinds = CannonSceneryBuilder.Kinds(null);
        var read = new List<CannonScenery>();
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var layout = LayoutReader.Read(file, kinds);
            if (!Enum.TryParse<SceneryVariant>(layout.Name, ignoreCase: false, out var variant) || !Enum.IsDefined(variant) || layout.Name != variant.ToString())
                throw new LayoutFormatException(file, "name", $"\"{layout.Name}\" is not a scenery (known: {string.Join(", ", Enum.GetNames<SceneryVariant>())})");
            if (read.Find(s => s.Variant == variant) is { } twin)
                throw new LayoutFormatException(file, "name", $"\"{layout.Name}\" is already laid out by {twin.Layout.File}");
            read.Add(new CannonScenery(variant, layout));
        }
        // stable: files of equal order keep their name order
        return new CannonSceneries([.. read.OrderBy(s => s.Layout.Order)]);
    }
}
