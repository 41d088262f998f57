using Wrekko.Engine;

namespace Wrekko.Game;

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
        }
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
