using System.Numerics;
using Wrekko.Engine.Physics;

namespace Wrekko.Engine.Vehicles;

/// <summary>Where a wheel touches the ground this step, and how it slips.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 ForwardDir;
    public Vector3 SidewaysDir;
    public float Force;
    public float ForwardSlip;
    public float SidewaysSlip;
    public Collider Collider;
}
