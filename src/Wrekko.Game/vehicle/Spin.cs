using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Time;

namespace Wrekko.Game.Vehicle;

/// <summary>Turns an object about its own y axis (fan blades, a windmill).</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 540f;
    public bool enabledSpin = true;
    /// <summary>Turns only while this object is on (the camera that shows what turns); none turns always.</summary>
    public GameObject? onlyWhileOn;

    private float _stepDegrees = float.NaN;
    private Quaternion _step = Quaternion.Identity;

    protected override void Update()
    {
        if (!enabledSpin || onlyWhileOn is { ActiveInHierarchy: false }) return;
        // the frame's turn is the same frame after frame: worked out again only when speed or frame time change
        float degrees = degreesPerSecond * Time.DeltaTime;
        if (degrees != _stepDegrees)
        {
            _stepDegrees = degrees;
            _step = MathUtil.Euler(0f, degrees, 0f);
        }
        Transform.LocalRotation = Transform.LocalRotation * _step;
    }
}
