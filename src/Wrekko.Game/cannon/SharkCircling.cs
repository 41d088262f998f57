using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Time;

namespace Wrekko.Game.Cannon;

/// <summary>The shark's fin circles slowly in its water until something falls in.</summary>
public sealed class SharkCircling : Component
{
    public Vector3 centre;
    public float radius = 3.5f;
    public float speed = 0.6f;

    private float _angle;

    protected override void Update()
    {
        _angle += speed * Time.DeltaTime;
        var p = Transform.Position;
        var target = centre + new Vector3(MathF.Cos(_angle) * radius, 0f, MathF.Sin(_angle) * radius);
        // after an attack the shark swims back to its circle
        var next = Vector3.Lerp(p, new Vector3(target.X, p.Y, target.Z), MathF.Min(1f, Time.DeltaTime * 1.5f));
        Transform.Position = next;
        var dir = next - p;
        if (dir.LengthSquared() > 1e-6f) Transform.Rotation = MathUtil.LookRotation(new Vector3(dir.X, 0f, dir.Z), Vector3.UnitY);
    }
}
