using Wrekko.Game.Layout;
using Wrekko.Game.Platform;

namespace Wrekko.Game.Scenes;

/// <summary>The maps in play order, read from the course files; each later map is longer and asks for a longer flight.</summary>
public sealed class MapCatalogue
{
    /// <summary>Colours every course's own palette must give: the ground, road and sky the course is drawn with.</summary>
    public static readonly string[] CourseColours = ["ground", "road", "accent", "skyTop", "skyHorizon"];

    private static readonly Lazy<MapCatalogue> ShippedCatalogue = new(() => Load(ContentPaths.Of("courses"), ContentPaths.Of("palettes/pieces.json")));

    public MapCatalogue(IReadOnlyList<MapDefinition> maps) => All = maps;

    public IReadOnlyList<MapDefinition> All { get; }

    /// <summary>The courses that ship with the game.</summary>
    public static MapCatalogue Shipped => ShippedCatalogue.Value;
    public static MapDefinition[] Maps => [.. Shipped.All];
    public static string[] SceneNames => [.. Shipped.All.Select(m => m.SceneName)];

    /// <summary>Every course file in a folder, in their order; the first broken one stops the load with its message.</summary>
    public static MapCatalogue Load(string folder, string piecesPalette)
    {
        var pieces = LayoutReader.ReadPaletteFile(piecesPalette);
        var kinds = CourseObjects.Kinds();
        if (!Directory.Exists(folder)) throw new LayoutFormatException(folder, "", "no such folder of course files");
        var maps = new List<MapDefinition>();
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
            maps.Add(new MapDefinition(LayoutReader.Read(file, kinds, pieces, requireTuning: true, requiredColours: CourseColours)));
        if (maps.Count == 0) throw new LayoutFormatException(folder, "", "holds no course files");
        for (int i = 0; i < maps.Count; i++)
            for (int j = 0; j < i; j++)
                if (maps[j].SceneName == maps[i].SceneName)
                    throw new LayoutFormatException(maps[i].Layout.File, "name", $"\"{maps[i].SceneName}\" is already the name of {maps[j].Layout.File}");
        // stable: files of equal order keep their name order
        return new MapCatalogue([.. maps.OrderBy(m => m.Layout.Order)]);
    }

    public int IndexOf(string sceneName)
    {
        for (int i = 0; i < All.Count; i++)
            if (All[i].SceneName == sceneName) return i;
        return -1;
    }
}
