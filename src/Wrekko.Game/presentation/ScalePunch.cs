using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Time;

namespace Wrekko.Game.Presentation;

/// <summary>A short scale pop on a UI element, played when something is gained.</summary>
public sealed class ScalePunch : Component
{
    public float duration = 0.35f;
    public float strength = 0.25f;
    /// <summary>What pops; its own object when not set (a group can pop one of its rows).</summary>
    public Transform? target;
    private float _t = -1f;
    private Vector3 _base = Vector3.One;

    public bool Playing => _t >= 0f;
    private Transform Target => target ?? Transform;

    public void Play()
    {
        if (_t < 0f) _base = Target.LocalScale;
        _t = 0f;
    }

    protected override void Update()
    {
        if (_t < 0f) return;
        _t += Time.UnscaledDeltaTime;
        float k = _t >= duration ? 0f : MathF.Sin(_t / duration * MathF.PI) * strength;
        Target.LocalScale = _base * (1f + k);
        if (_t >= duration) _t = -1f;
    }
}
