using System.Numerics;

namespace Wrekko.Engine.Rendering;

/// <summary>
/// How billboard particles are drawn from one camera, so none ever smears the picture: none is wider on screen than a
/// small share of the view's height, they thin away as they near the lens (none at all inside it), and they turn
/// see-through where they would pass in front of the camera's subject.
/// </summary>
public readonly struct ParticleView
{
    /// <summary>The widest a particle is drawn, as a share of the view's height.</summary>
    public const float MaxScreenShare = 0.03f;
    /// <summary>The widest a soft puff (dust, smoke) is drawn: with no hard edge it may spread wider without reading as a disc.</summary>
    public const float MaxSoftShare = 0.12f;
    /// <summary>Nearer than this (metres) a particle is not drawn; from here to <see cref="NearClear"/> it fades in.</summary>
    public const float NearSkip = 1.2f, NearClear = 3.5f;

    private readonly Vector3 _position, _toSubject;
    private readonly float _sizePerMetre, _softPerMetre, _subjectDistance, _subjectCos, _clearCos;
    private readonly bool _hasSubject;

    /// <param name="subject">What the camera films (the dummy), or null.</param>
    /// <param name="subjectRadius">How far round the subject's centre it reaches, in metres.</param>
    public ParticleView(Vector3 cameraPosition, float fieldOfView, Vector3? subject = null, float subjectRadius = 1f)
    {
        _position = cameraPosition;
        float fov = Math.Clamp(fieldOfView, 1f, 179f) * MathF.PI / 180f;
        // a thing of height h at distance d fills h / (2 d tan(fov/2)) of the view
        _sizePerMetre = 2f * MathF.Tan(fov * 0.5f) * MaxScreenShare;
        _softPerMetre = _sizePerMetre * (MaxSoftShare / MaxScreenShare);
        _hasSubject = false;
        _toSubject = Vector3.UnitZ;
        _subjectDistance = 0f;
        _subjectCos = _clearCos = 1f;
        if (subject is { } s)
        {
            var d = s - cameraPosition;
            float dist = d.Length();
            if (dist > 1e-3f)
            {
                _hasSubject = true;
                _toSubject = d / dist;
                _subjectDistance = dist;
                // the subject's angular radius as the camera sees it, and a margin as wide again where particles fade back in
                float r = MathF.Asin(MathF.Min(1f, MathF.Max(0.05f, subjectRadius) / dist));
                _subjectCos = MathF.Cos(r);
                _clearCos = MathF.Cos(MathF.Min(MathF.PI * 0.5f, r * 1.6f));
            }
        }
    }

    /// <summary>
    /// Takes a particle's world position, size and opacity (and whether it is a soft puff) and gives what is drawn: false when nothing is
    /// (too near the lens, or hidden in front of the subject).
    /// </summary>
    public bool Apply(Vector3 position, ref float size, ref float alpha, bool soft = false)
    {
        var v = position - _position;
        float dist = v.Length();
        if (dist < NearSkip) return false;
        size = MathF.Min(size, dist * (soft ? _softPerMetre : _sizePerMetre));
        if (dist < NearClear) alpha *= Smooth((dist - NearSkip) / (NearClear - NearSkip));
        if (_hasSubject && dist < _subjectDistance)
        {
            // in front of the subject: clear where it would lie over it on the screen
            float cos = Vector3.Dot(v / dist, _toSubject);
            if (cos >= _subjectCos) return false;
            if (cos > _clearCos) alpha *= Smooth((_subjectCos - cos) / (_subjectCos - _clearCos));
        }
        return alpha > 0.004f && size > 0f;
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
