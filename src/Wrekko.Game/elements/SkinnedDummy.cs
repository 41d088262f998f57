using Wrekko.Engine.Core;
using Wrekko.Game.Ragdoll;

namespace Wrekko.Game.Elements;

/// <summary>
/// The dummy as one dressable model (what a skinned mesh renderer is elsewhere): a costume's parts go on the body
/// parts' costume holders, its colours into the renderer's material slots. Covers the flying dummy and its seated copy.
/// </summary>
public sealed class SkinnedDummy : Component
{
    public RagdollRenderer? renderer;
    public readonly List<ElementMeshHolder> holders = new();

    private ElementModel? _mesh;

    public ElementModel? sharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            foreach (var h in holders) h.mesh = value;
        }
    }

    public int MaterialCount => RagdollRenderer.MaterialSlots;

    public void SetMaterial(int slot, Color color) => renderer?.SetMaterial(slot, color);

    public void ClearMaterials() => renderer?.ClearMaterials();
}
