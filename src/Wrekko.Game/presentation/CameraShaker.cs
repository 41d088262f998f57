using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Sequences;
using Wrekko.Engine.Time;

namespace Wrekko.Game.Presentation;

/// <summary>Shakes its camera for a while; haptic impacts on the desktop become a short shake too.</summary>
public sealed class CameraShaker : Component
{
    public static CameraShaker? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<CameraShaker?> InstanceLocal = new();
    /// <summary>The camera's animator, paused while it shakes.</summary>
    public Component? anim;
    public float hapticDuration = 0.18f;
    public float mediumMagnitude = 0.08f, heavyMagnitude = 0.18f;
    /// <summary>The vibration switch whose impacts shake this camera.</summary>
    public VibrationStartAndStop? vibration;
    private VibrationStartAndStop? _followed;
    private Coroutine? _running;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        _followed = vibration;
        if (_followed is not null) _followed.ImpactPlayed += HandleImpact;
    }

    protected override void OnDestroy()
    {
        if (_followed is not null) _followed.ImpactPlayed -= HandleImpact;
        if (instance == this) instance = null;
    }

    private void HandleImpact(HapticImpact impact)
    {
        if (_running is { IsRunning: true } || !GameObject.ActiveInHierarchy) return;
        _running = StartCoroutine(ShakeCamera(hapticDuration, impact == HapticImpact.Heavy ? heavyMagnitude : mediumMagnitude));
    }

    public System.Collections.IEnumerator ShakeCamera(float duration, float magnitude)
    {
        if (anim is not null) anim.Enabled = false;
        var p0 = Transform.LocalPosition;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            float r1 = Rng.Range(-1f, 1f);
            float r2 = Rng.Range(-1f, 1f);
            Transform.LocalPosition = new Vector3(r1 * magnitude, r2 * magnitude, p0.Z);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        Transform.LocalPosition = p0;
        if (anim is not null) anim.Enabled = true;
    }
}
