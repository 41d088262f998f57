namespace Wrekko.Engine.Vehicles;

/// <summary>A suspension spring: stiffness, damper, and the rest point as a fraction of the travel (0 extended, 1 compressed).</summary>
public struct JointSpring
{
    public float Spring;
    public float Damper;
    public float TargetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }
}
