using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.Time;

namespace Wrekko.Game.Presentation;

/// <summary>
/// A lit fuse: the glowing tip flickers and throws a few small sparks while it is shown, and nothing once the bomb
/// has gone off (its look is hidden then).
/// </summary>
public sealed class FuseSparks : Component
{
    public MeshRenderer? tip;
    public ParticleEmitter? sparks;
    private Vector3 _size;

    /// <summary>Adds the sparks to a fuse's tip object.</summary>
    public static FuseSparks Build(GameObject tipObject, Color color)
    {
        var e = new GameObject("FuseSparks", tipObject.Transform.Parent).AddComponent<ParticleEmitter>();
        e.Transform.LocalPosition = tipObject.Transform.LocalPosition;
        // a few tiny, short-lived sparks: a glint on the fuse, never a cloud
        e.MaxParticles = 24;
        e.EmissionRate = 26f;
        e.Lifetime = 0.35f;
        e.StartSpeed = 1.6f;
        e.SpreadAngle = 60f;
        e.StartSize = 0.09f;
        e.EndSize = 0.01f;
        e.StartColor = color;
        e.EndColor = new Color(1f, 0.35f, 0.05f, 0f);
        e.GravityModifier = 0.4f;
        var f = tipObject.AddComponent<FuseSparks>();
        f.tip = tipObject.GetComponent<MeshRenderer>();
        f.sparks = e;
        return f;
    }

    protected override void Start() => _size = Transform.LocalScale;

    protected override void Update()
    {
        bool lit = tip is { Visible: true };
        if (sparks is not null)
        {
            if (lit && !sparks.Playing) sparks.Play();
            else if (!lit && sparks.Playing) { sparks.Stop(); sparks.Clear(); }
        }
        if (!lit) return;
        // two beats that never line up read as a flame rather than a pulse
        float t = Time.ElapsedTime;
        float k = 1f + 0.18f * MathF.Sin(t * 31f) + 0.12f * MathF.Sin(t * 53f + 1.3f);
        Transform.LocalScale = _size * k;
    }
}
