/*
 * Scales the shell by the time since this component was enabled: OnEnable restarts the clock,
 * Update runs the burst, OnDisable restores the stored scale.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Time;

namespace Wrekko.Game.Economy;

/// <summary>An egg's burst: the shell swells and vanishes; whole again when switched off.</summary>
public sealed class EggPop : Component
{
    public Transform? shell;
    public float duration = 0.3f;
    private Vector3 _scale = Vector3.One;
    private float _t;
    private bool _hasScale;

    protected override void OnEnable()
    {
        if (shell is null) return;
        // Read once, so a half-burst scale can't become the base.
        if (!_hasScale) { _scale = shell.LocalScale; _hasScale = true; }
        _t = 0f;
    }

    protected override void OnDisable()
    {
        if (shell is not null && _hasScale) shell.LocalScale = _scale;
    }

    protected override void Update()
    {
        if (shell is null) return;
        _t += Time.DeltaTime;
        float k = _t / duration;
        // At k = 0.25 the factor is 1.15 * 0.9375, about 1.08; at 0.5 it is 0.975.
        shell.LocalScale = k >= 1f ? Vector3.Zero : _scale * (1f + 0.6f * k) * (1f - k * k);
    }
}
