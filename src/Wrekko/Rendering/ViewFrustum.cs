using System.Numerics;

namespace Wrekko.Desktop.Rendering;

/// <summary>
/// What a perspective camera can see, in world space: six inward planes. A box or sphere is dropped only when it
/// lies wholly outside one plane, so nothing that reaches into the view is ever culled.
/// </summary>
internal readonly struct ViewFrustum
{
    // a hair of slack against rounding at the edges
    private const float Slack = 0.01f;
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    public ViewFrustum(Vector3 position, Vector3 forward, Vector3 up, float fovYDegrees, float aspect, float near, float far)
    {
        var f = Vector3.Normalize(forward);
        var u = Vector3.Normalize(up - f * Vector3.Dot(up, f));
        var r = Vector3.Cross(u, f);
        float tanV = MathF.Tan(Math.Clamp(fovYDegrees, 1f, 179f) * MathF.PI / 360f), tanH = tanV * MathF.Max(aspect, 1e-3f);
        // a side plane holds the camera's position; its inward normal leans towards the view's axis
        _left = Plane(Vector3.Normalize(f * tanH + r), position);
        _right = Plane(Vector3.Normalize(f * tanH - r), position);
        _bottom = Plane(Vector3.Normalize(f * tanV + u), position);
        _top = Plane(Vector3.Normalize(f * tanV - u), position);
        _near = Plane(f, position + f * near);
        _far = Plane(-f, position + f * far);
    }

    private static Vector4 Plane(Vector3 n, Vector3 through) => new(n, -Vector3.Dot(n, through));

    public bool IntersectsBox(Vector3 min, Vector3 max) =>
        Inside(_left, min, max) && Inside(_right, min, max) && Inside(_bottom, min, max) && Inside(_top, min, max)
        && Inside(_near, min, max) && Inside(_far, min, max);

    public bool IntersectsSphere(Vector3 centre, float radius) =>
        Side(_left, centre) >= -radius && Side(_right, centre) >= -radius && Side(_bottom, centre) >= -radius
        && Side(_top, centre) >= -radius && Side(_near, centre) >= -radius && Side(_far, centre) >= -radius;

    private static float Side(Vector4 p, Vector3 point) => p.X * point.X + p.Y * point.Y + p.Z * point.Z + p.W + Slack;

    // the box's corner furthest along the plane's normal decides
    private static bool Inside(Vector4 p, Vector3 min, Vector3 max) =>
        Side(p, new Vector3(p.X >= 0 ? max.X : min.X, p.Y >= 0 ? max.Y : min.Y, p.Z >= 0 ? max.Z : min.Z)) >= 0f;
}
