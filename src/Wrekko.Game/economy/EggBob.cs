/*
 * Moves the shell along a sine wave around the local position read once in Awake, and turns it by
 * elapsed time, so the pace does not depend on frame rate.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Time;

namespace Wrekko.Game.Economy;

/// <summary>An egg's idle animation: it bobs and turns slowly over its rest spot.</summary>
public sealed class EggBob : Component
{
    public Transform? shell;
    public float height = 0.25f, turnSpeed = 40f;
    private Vector3 _rest;
    private float _t;

    protected override void Awake() { if (shell is not null) _rest = shell.LocalPosition; }

    protected override void Update()
    {
        if (shell is null) return;
        _t += Time.DeltaTime;
        // At 2.2 radians per second, one bob lasts about 2.86 seconds.
        shell.LocalPosition = _rest + new Vector3(0, MathF.Sin(_t * 2.2f) * height, 0);
        shell.Rotate(new Vector3(0, turnSpeed * Time.DeltaTime, 0));
    }
}
