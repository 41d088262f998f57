/*
 * Offsets the camera's local position at random for a set time, pausing its animator, then puts
 * both back. Start subscribes to the vibration switch, so each impact reaches HandleImpact, which
 * arms the one kept Shake object through Begin and hands it to the sequence runner. The runner
 * then calls MoveNext once per step until it returns false. ShakeCamera offers the same steps as
 * an ordinary iterator for callers that choose their own duration and magnitude.
 */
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
    /// <summary>
    /// Remembers which switch was subscribed to, so OnDestroy unsubscribes from that same one even
    /// if the public field has been reassigned since.
    /// </summary>
    private VibrationStartAndStop? _followed;
    private SequenceHandle _running;
    // every crate hit shakes the camera: the shake is one kept routine, restarted once the last has ended
    private Shake? _shake;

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
        // An impact during a running shake is dropped: Begin would reset the step, and the next
        // MoveNext would then save a shaken position as the resting one.
        if (_running.IsRunning || !GameObject.ActiveInHierarchy) return;
        _shake ??= new Shake(this);
        _shake.Begin(hapticDuration, impact == HapticImpact.Heavy ? heavyMagnitude : mediumMagnitude);
        _running = StartReusableSequence(_shake);
    }

    /// <summary>The steps of <see cref="ShakeCamera"/> as an object that can run again.</summary>
    private sealed class Shake(CameraShaker owner) : System.Collections.IEnumerator
    {
        private float _duration, _magnitude, _elapsed;
        private Vector3 _p0;
        private int _step;

        public void Begin(float duration, float magnitude)
        {
            _duration = duration;
            _magnitude = magnitude;
            _step = 0;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            var t = owner.Transform;
            if (_step == 0)
            {
                if (owner.anim is not null) owner.anim.Enabled = false;
                // The resting position is read on the first step, not in Begin, and only after the
                // animator is disabled.
                _p0 = t.LocalPosition;
                _elapsed = 0f;
                _step = 1;
            }
            else if (_step != 1) return false;
            // With a duration of 0.18 and frames of 1/60 s, eleven steps move the camera (elapsed
            // 0 to 0.167) and the twelfth restores it. A zero duration goes straight to the
            // restore.
            if (_elapsed < _duration)
            {
                float r1 = Rng.Range(-1f, 1f);
                float r2 = Rng.Range(-1f, 1f);
                t.LocalPosition = new Vector3(r1 * _magnitude, r2 * _magnitude, _p0.Z);
                _elapsed += Time.DeltaTime;
                return true;
            }
            t.LocalPosition = _p0;
            if (owner.anim is not null) owner.anim.Enabled = true;
            // Step 2 marks the shake as finished: further MoveNext calls return false without
            // touching the camera until Begin or Reset sets the step to 0.
            _step = 2;
            return false;
        }

        public void Reset() => _step = 0;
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
