using Wrekko.Engine;

namespace Wrekko.Game;

/// <summary>Turns slowly about the up axis, to show a prize off.</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 90f;

    protected override void Update() => Transform.LocalRotation *= MathUtil.Euler(0f, degreesPerSecond * Time.DeltaTime, 0f);
}
