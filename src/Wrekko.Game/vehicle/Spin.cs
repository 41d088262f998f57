using Wrekko.Engine.Core;
using Wrekko.Engine.Time;

namespace Wrekko.Game.Vehicle;

/// <summary>Turns an object about its own y axis (fan blades, a windmill).</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 540f;
    public bool enabledSpin = true;

    protected override void Update()
    {
        if (enabledSpin) Transform.Rotate(new System.Numerics.Vector3(0, degreesPerSecond * Time.DeltaTime, 0));
    }
}
