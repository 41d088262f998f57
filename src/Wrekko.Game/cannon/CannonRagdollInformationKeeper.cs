using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Sequences;

namespace Wrekko.Game.Cannon;

/// <summary>
/// One prepared dummy: its object (off until fired), the body that takes the launch velocity and all its bodies.
/// A fired dummy flies without gravity; 1.5 s after its object was switched on gravity comes back.
/// </summary>
public sealed class CannonRagdollInformationKeeper : Component
{
    public const float GravityDelay = 1.5f;

    public GameObject ragdollObjectMain = null!;
    public Rigidbody ragdollRigidbodyToShoot = null!;
    public Rigidbody[] rigidbodies = Array.Empty<Rigidbody>();
    /// <summary>Where the dummy waits to be fired (the barrel); it is put back there when loaded again.</summary>
    public Transform? loadedParent;
    public Quaternion loadedRotation = Quaternion.Identity;

    private Coroutine? _gravity;

    protected override void OnEnable() => _gravity = StartCoroutine(GravityLater());

    protected override void OnDisable()
    {
        StopCoroutine(_gravity);
        _gravity = null;
    }

    private System.Collections.IEnumerator GravityLater()
    {
        yield return WaitForSeconds.Of(GravityDelay);
        _gravity = null;
        CannonRagdollBehaviour.instance?.SetGravityToTrue(rigidbodies);
        Transform.SetParent(null);
    }

    /// <summary>Back into the barrel at its rest pose, bodies still, ready to be fired again.</summary>
    public void ReturnToBarrel()
    {
        if (loadedParent is not null && Transform.Parent != loadedParent)
        {
            Transform.SetParent(loadedParent, false);
            Transform.LocalPosition = Vector3.Zero;
            Transform.LocalRotation = loadedRotation;
        }
        foreach (var rb in rigidbodies)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
    }
}
