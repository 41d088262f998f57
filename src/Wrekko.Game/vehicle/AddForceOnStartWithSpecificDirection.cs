/*
 * Builds a one-axis force vector from the axis, sign and strength settings, which must be in place
 * before Start, and applies it once.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Game.Session;

namespace Wrekko.Game.Vehicle;

/// <summary>Gives a course prop's body one push along an axis when it starts.</summary>
public sealed class AddForceOnStartWithSpecificDirection : Component
{
    public bool isMinus;
    public Axis axisToShoot;
    public float force;
    public Rigidbody? rig;

    protected override void Start()
    {
        rig = GetComponent<Rigidbody>();
        // Overwrites the public field: with isMinus set, 5 is stored as -5 from here on.
        if (isMinus) force = -force;
        var push = axisToShoot switch
        {
            Axis.x => new Vector3(force, 0, 0),
            Axis.y => new Vector3(0, force, 0),
            _ => new Vector3(0, 0, force),
        };
        rig?.AddForce(push, ForceMode.Force);
    }
}
