using Wrekko.Engine.Core;
using Wrekko.Engine.Vehicles;

namespace Wrekko.Game.Vehicle;

/// <summary>Lays tyre marks under a wheel while it slides sideways or spins.</summary>
public sealed class WheelSkidEmitter : Component
{
    public WheelCollider? wheel;
    /// <summary>Sideways slip (m/s) at which a mark starts, and at which it is fully dark.</summary>
    public float startSlip = 1.2f, fullSlip = 5f;
    private int _last = -1;

    protected override void Awake() => wheel ??= GetComponent<WheelCollider>();

    protected override void FixedUpdate()
    {
        if (wheel is null || !wheel.GetGroundHit(out var hit)) { _last = -1; return; }
        float slip = System.MathF.Max(System.MathF.Abs(hit.SidewaysSlip), hit.ForwardSlip * 4f);
        if (slip < startSlip) { _last = -1; return; }
        var marks = Skidmarks.Instance;
        if (marks is null) return;
        float intensity = MathUtil.InverseLerp(startSlip, fullSlip, slip);
        _last = marks.AddSkidMark(hit.Point, hit.Normal, intensity, _last);
    }
}
