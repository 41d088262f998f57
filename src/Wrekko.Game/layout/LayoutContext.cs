using Wrekko.Engine.Core;
using Wrekko.Engine.Rendering;
using Wrekko.Game.Scenes;
using Wrekko.Game.Session;

namespace Wrekko.Game.Layout;

/// <summary>What builders share while one layout is laid out: the root, the palette, the map, and named groups of built pieces.</summary>
public sealed class LayoutContext(PlacementKinds kinds, Transform root, Palette palette, int mapIndex, MapDefinition? map = null)
{
    private readonly Dictionary<string, List<GameObject>> _groups = new(StringComparer.Ordinal);

    public PlacementKinds Kinds { get; } = kinds;
    public Transform Root { get; } = root;
    public Palette Palette { get; } = palette;
    public int MapIndex { get; } = mapIndex;
    public MapDefinition? Map { get; } = map;
    /// <summary>The map's session, for pieces that follow its requests; none in a scenery or feature scene.</summary>
    public GameManager? Session { get; init; }
    /// <summary>Set by a builder for the pieces after it (the course's one splinter template, copied by every crate).</summary>
    public ParticleEmitter? Splinters { get; set; }

    public void AddToGroup(string group, GameObject piece)
    {
        if (!_groups.TryGetValue(group, out var list)) _groups[group] = list = new List<GameObject>();
        list.Add(piece);
    }

    public List<GameObject> Group(string group) => _groups.TryGetValue(group, out var list) ? list : new List<GameObject>();

    /// <summary>Builds each placement in file order (order matters: it is the order objects join the scene).</summary>
    public void BuildAll(IReadOnlyList<Placement> placements)
    {
        foreach (var p in placements)
            if (Kinds.TryGet(p.Kind, out var kind) && kind.Build(this, p) is { } piece && p.Group is { } group)
                AddToGroup(group, piece);
    }
}
