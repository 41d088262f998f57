using System.Numerics;

namespace Wrekko.Game.Layout;

/// <summary>The kinds a layout file may place, and the frames its positions may be given in.</summary>
public sealed class PlacementKinds
{
    private readonly Dictionary<string, PlacementKind> _kinds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector3> _frames = new(StringComparer.Ordinal) { ["course"] = Vector3.Zero };

    public PlacementKinds Add(PlacementKind kind)
    {
        _kinds[kind.Name] = kind;
        return this;
    }

    /// <summary>A named origin: a placement "from" it has this offset added to its position and position options.</summary>
    public PlacementKinds AddFrame(string name, Vector3 origin)
    {
        _frames[name] = origin;
        return this;
    }

    public bool TryGet(string name, out PlacementKind kind) => _kinds.TryGetValue(name, out kind!);
    public bool TryGetFrame(string name, out Vector3 origin) => _frames.TryGetValue(name, out origin);
    public IEnumerable<string> Names => _kinds.Keys;
    public IEnumerable<string> Frames => _frames.Keys;
}
