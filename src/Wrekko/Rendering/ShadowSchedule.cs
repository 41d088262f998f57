using System.Numerics;

namespace Wrekko.Desktop.Rendering;

/// <summary>
/// When the sun's shadow map is drawn anew. Where the GL is drawn by the processor the map is redrawn every second
/// frame: it keeps the matrix it was drawn with, so still scenery's shadows stay exact and a moving thing's lag one
/// frame at most. A cut of the view, a turn of the sun or a map that was off is always drawn at once.
/// </summary>
internal sealed class ShadowSchedule
{
    /// <summary>How far the map's focus may drift from where it was drawn before a frame must redraw it, in metres.</summary>
    public const float MaxDrift = 2f;

    private bool _fresh, _skipped;
    private Vector3 _focus, _sun;
    private float _half;

    public ShadowSchedule(bool halfRate) => HalfRate = halfRate;

    public bool HalfRate { get; }

    /// <summary>Whether this frame draws the map; false keeps last frame's map and matrix.</summary>
    /// <param name="halfExtent">The ground the map covers: a map of another size is drawn at once.</param>
    public bool Redraw(Vector3 focus, Vector3 sunDirection, float halfExtent = 0f)
    {
        // a small map drifts out from under its caster sooner
        float drift = MathF.Min(MaxDrift, halfExtent > 0f ? halfExtent * 0.1f : MaxDrift);
        bool mustDraw = !_fresh || Vector3.DistanceSquared(focus, _focus) > drift * drift
            || Vector3.DistanceSquared(sunDirection, _sun) > 1e-8f || halfExtent != _half;
        if (!HalfRate || mustDraw || _skipped)
        {
            _fresh = true;
            _skipped = false;
            _focus = focus;
            _sun = sunDirection;
            _half = halfExtent;
            return true;
        }
        _skipped = true;
        return false;
    }

    /// <summary>The map was not drawn or used this frame (another tier, no sun): the next one draws it.</summary>
    public void Off() => _fresh = false;
}
