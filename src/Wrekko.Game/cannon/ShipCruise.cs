using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Time;

namespace Wrekko.Game.Cannon;

/// <summary>The passing ship's voyage: it sails along its local z from the start each time it is switched on.</summary>
public sealed class ShipCruise : Component
{
    public float startZ = -60f;
    public float endZ = 200f;
    public float speed = 6f;

    protected override void OnEnable()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y, startZ);
    }

    protected override void Update()
    {
        var p = Transform.LocalPosition;
        if (p.Z >= endZ) return;
        Transform.LocalPosition = new Vector3(p.X, p.Y, MathF.Min(endZ, p.Z + speed * Time.DeltaTime));
    }
}
