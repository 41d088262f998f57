namespace Wrekko.Engine.Vehicles;

/// <summary>
/// Tyre grip against slip: rises to an extremum, then settles to an asymptote. Values are friction coefficients
/// (force ÷ load); slip is in metres per second of sliding; stiffness scales the whole curve.
/// </summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public static WheelFrictionCurve Forward => new() { ExtremumSlip = 0.4f, ExtremumValue = 1.0f, AsymptoteSlip = 0.8f, AsymptoteValue = 0.5f, Stiffness = 1f };
    public static WheelFrictionCurve Sideways => new() { ExtremumSlip = 0.2f, ExtremumValue = 1.0f, AsymptoteSlip = 0.5f, AsymptoteValue = 0.75f, Stiffness = 1f };

    /// <summary>Friction coefficient at a slip (sign ignored).</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float v;
        if (s <= ExtremumSlip) v = ExtremumSlip <= 0f ? ExtremumValue : ExtremumValue * Smooth(s / ExtremumSlip);
        else if (s >= AsymptoteSlip) v = AsymptoteValue;
        else v = ExtremumValue + (AsymptoteValue - ExtremumValue) * Smooth((s - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip));
        return v * Stiffness;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
