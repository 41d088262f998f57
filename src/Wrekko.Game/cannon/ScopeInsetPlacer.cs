using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.UI;

namespace Wrekko.Game.Cannon;

/// <summary>
/// Lays the scope camera's picture into the scope's frame on the canvas. The frame is placed in canvas units from the
/// top right corner, the picture in fractions of the window: fixed fractions matched only a phone-shaped window, and
/// on a wider one the picture sat small in a corner of its frame.
/// </summary>
public sealed class ScopeInsetPlacer : Component
{
    public Camera? scopeCamera;
    /// <summary>The picture's centre from the canvas's top right corner, and its side, in canvas units.</summary>
    public Vector2 centreFromTopRight;
    public float side;

    private Vector2 _placedFor;

    protected override void Awake() => Place();
    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (scopeCamera is null || !(side > 0f)) return;
        var canvas = UILayout.CanvasSizeFor(UILayout.ScreenSize);
        if (canvas == _placedFor) return;
        _placedFor = canvas;
        scopeCamera.Viewport = ViewportFor(canvas);
    }

    /// <summary>The picture's viewport (x, y from the top left, width, height, as fractions) on a canvas of this size.</summary>
    public Vector4 ViewportFor(Vector2 canvas)
    {
        // canvas units from the top left: the anchor is the top right corner, x leftwards and y downwards negative
        float cx = canvas.X + centreFromTopRight.X, cy = -centreFromTopRight.Y;
        return new Vector4((cx - side * 0.5f) / canvas.X, (cy - side * 0.5f) / canvas.Y, side / canvas.X, side / canvas.Y);
    }
}
