using Wrekko.Engine.Core;
using Wrekko.Engine.Rendering;

namespace Wrekko.Game.Ragdoll;

/// <summary>The renderers of the dummy's parts, grouped so a look can be applied to all of them at once.</summary>
public sealed class RagdollRenderer : Component
{
    public readonly List<MeshRenderer> body = new(), limbs = new(), heads = new(), marks = new(), markInners = new();

    private RagdollLook? _look;

    /// <summary>The look worn now; setting it repaints every part.</summary>
    public RagdollLook? Look
    {
        get => _look;
        set
        {
            _look = value;
            if (value is null) return;
            Paint(body, value.Body, value.Texture);
            Paint(limbs, value.Limbs, null);
            Paint(marks, value.Mark, null);
            Paint(markInners, value.MarkInner, null);
            foreach (var h in heads)
            {
                h.Color = value.Head;
                h.Shape = value.HeadShape;
            }
            ApplyMaterials();
        }
    }

    /// <summary>Material slots in order: body, limbs, head, marks, inner marks.</summary>
    public const int MaterialSlots = 5;

    // a costume's colours lie over the look, so a change of dummy type keeps the costume on
    private readonly Color?[] _materials = new Color?[MaterialSlots];

    public Color? GetMaterial(int slot) => slot >= 0 && slot < MaterialSlots ? _materials[slot] : null;

    public void SetMaterial(int slot, Color color)
    {
        if (slot < 0 || slot >= MaterialSlots) return;
        _materials[slot] = color;
        ApplyMaterials();
    }

    /// <summary>Back to the look's own colours.</summary>
    public void ClearMaterials()
    {
        Array.Clear(_materials);
        if (_look is { } look) Look = look;
    }

    private void ApplyMaterials()
    {
        if (_materials[0] is { } b) Paint(body, b, null);
        if (_materials[1] is { } l) Paint(limbs, l, null);
        if (_materials[2] is { } h) foreach (var r in heads) r.Color = h;
        if (_materials[3] is { } m) Paint(marks, m, null);
        if (_materials[4] is { } mi) Paint(markInners, mi, null);
    }

    private static void Paint(List<MeshRenderer> renderers, Color color, string? texture)
    {
        foreach (var r in renderers)
        {
            r.Color = color;
            r.Texture = texture;
        }
    }
}
