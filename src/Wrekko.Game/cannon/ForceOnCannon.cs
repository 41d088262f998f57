using Wrekko.Engine.Audio;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Rendering;
using Wrekko.Game.Presentation;

namespace Wrekko.Game.Cannon;

/// <summary>
/// The shooter: fires the loaded dummy out of the barrel while normal shots remain, then the extra shots that a
/// watched video grants, and raises the events that end a game.
/// </summary>
public sealed class ForceOnCannon : Component
{
    public static ForceOnCannon? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<ForceOnCannon?> InstanceLocal = new();

    public float explosionForceY, explosionForceZ;
    public CannonRagdollInformationKeeper? ragdollInformation;
    public float force = 40f;
    public Transform? cannonPipe;
    public bool canShoot = true;
    public bool lastShoot;
    public bool canPerformAdditionalShoot;
    public GameObject? particleWithShakeEffectToTurnOn;
    public AudioSource? fireAudio;

    public event Action? AdditionalShotPerformed;
    public event Action? LastShotPerformed;

    private ParticleEmitter? _blast;
    private CannonRagdollBehaviour? _dummies;

    protected override void Awake()
    {
        instance = this;
        canShoot = true;
        lastShoot = false;
        canPerformAdditionalShoot = false;
        _blast = particleWithShakeEffectToTurnOn?.GetComponent<ParticleEmitter>();
    }

    protected override void Start()
    {
        _dummies = CannonRagdollBehaviour.instance;
        if (_dummies is null) return;
        _dummies.LastRagdollShot += HandleLastRagdollShoot;
        _dummies.AdditionalShotAvailable += HandleAdditionalShotAvailable;
        // the dummy manager may have announced a one-shot game before this subscribed
        if (_dummies.maxRagdollsToUse <= 1) HandleLastRagdollShoot();
    }

    protected override void OnDestroy()
    {
        if (_dummies is not null)
        {
            _dummies.LastRagdollShot -= HandleLastRagdollShoot;
            _dummies.AdditionalShotAvailable -= HandleAdditionalShotAvailable;
        }
        if (instance == this) instance = null;
    }

    public void SetRagdollInformation(CannonRagdollInformationKeeper keeper) => ragdollInformation = keeper;
    public void HandleLastRagdollShoot() => lastShoot = true;
    public void HandleAdditionalShotAvailable(bool available) => canPerformAdditionalShoot = available;

    /// <summary>The fire button: shoots only while the cannon is being aimed.</summary>
    public void MakeAShot()
    {
        if (CannonManager.Instance is not { } cm || cm.GetCannonState() != CannonState.aiming) return;
        MakeAShotBehaviour();
        if (CannonSoundManager.instance is { } s)
        {
            s.PlaySound(s.cannonblast);
            s.PlaySound(s.scream);
        }
    }

    private void MakeAShotBehaviour()
    {
        if (canShoot)
        {
            if (fireAudio is not null) { fireAudio.Stop(); fireAudio.Play(); }
            Launch();
            if (lastShoot)
            {
                canShoot = false;
                OnLastShotPerformed();
            }
            CannonRagdollBehaviour.instance?.RaiseRagdollIndex();
            return;
        }
        if (CannonSoundManager.instance is { } sm) sm.PlaySound(sm.cannonblast);
        if (!canPerformAdditionalShoot) return;
        canPerformAdditionalShoot = false;
        Launch();
        ragdollInformation?.Transform.SetParent(null);
        CannonRagdollBehaviour.instance?.IncreaseAdditionalShotIndex();
        OnAdditionalShotPerformed();
    }

    private void Launch()
    {
        var keeper = ragdollInformation;
        if (keeper is null) return;
        CannonCameraManager.instance?.SetCameraTargetFollow(keeper.ragdollRigidbodyToShoot.Transform);
        CannonRagdollBehaviour.instance?.SetRigidsAndSetGravityToFalse(keeper.rigidbodies);
        keeper.ragdollObjectMain.SetActive(true);
        // the dummy leaves the barrel's mouth at once: turning the cannon must not drag a dummy already in flight
        keeper.ragdollObjectMain.Transform.SetParent(null);
        if (cannonPipe is not null)
        {
            var v = cannonPipe.Forward * force;
            keeper.ragdollRigidbodyToShoot.Velocity = v;
            // the limbs leave with it: pushed alone, the launch body would drag a dummy at rest behind it
            foreach (var rb in keeper.rigidbodies)
            {
                rb.Velocity = v;
                rb.AngularVelocity = System.Numerics.Vector3.Zero;
            }
        }
        if (_blast is not null) { _blast.GameObject.SetActive(true); _blast.Play(); }
        Haptics.Impact(HapticImpact.Heavy);
    }

    public void OnLastShotPerformed() => LastShotPerformed?.Invoke();
    public void OnAdditionalShotPerformed() => AdditionalShotPerformed?.Invoke();
}
