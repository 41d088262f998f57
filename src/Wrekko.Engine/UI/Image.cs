using Wrekko.Engine.Core;

namespace Wrekko.Engine.UI;

/// <summary>A coloured (optionally rounded or round) rectangle with a fill amount.</summary>
public sealed class Image : Component
{
    public Color Color { get; set; } = Color.White;
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;
    public float CornerRadius { get; set; } = 24f;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public float FillAmount { get; set; } = 1f;
    /// <summary>Whether the image catches the pointer.</summary>
    public bool RaycastTarget { get; set; } = true;
    /// <summary>Optional generated texture name.</summary>
    public string? Texture { get; set; }
}
