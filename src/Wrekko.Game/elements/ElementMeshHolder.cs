using Wrekko.Engine.Core;

namespace Wrekko.Game.Elements;

/// <summary>
/// A body part's holder for a worn model: setting <see cref="mesh"/> replaces what the part wears. The seated copy
/// of the dummy has holders of its own, listed in <see cref="copies"/>, so it always wears the same.
/// </summary>
public sealed class ElementMeshHolder : Component
{
    private ElementModel? _mesh;

    /// <summary>Parts worn at this position only; a costume holder takes every part of its position.</summary>
    public ElementPosition position;
    public readonly List<ElementMeshHolder> copies = new();

    public ElementModel? mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value)) return;
            _mesh = value;
            Rebuild();
            foreach (var c in copies) c.mesh = value;
        }
    }

    private void Rebuild()
    {
        var t = Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--) GameObject.Destroy(t.GetChild(i).GameObject);
        _mesh?.Build(t, position);
    }
}
