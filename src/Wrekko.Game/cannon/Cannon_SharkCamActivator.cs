/*
 * Starts the shark camera when a collider on the ragdoll layer enters, and latches isActivated so
 * that further entries are dropped until a delayed callback clears it.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Physics;

namespace Wrekko.Game.Cannon;

/// <summary>The shark's water: a dummy falling in shows the shark camera, at most once every 2 s.</summary>
public sealed class Cannon_SharkCamActivator : Component
{
    public static Cannon_SharkCamActivator? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<Cannon_SharkCamActivator?> InstanceLocal = new();

    public const float RearmDelay = 2f;

    public bool isActivated;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isActivated || other.GameObject.Layer != Layers.Ragdoll) return;
        isActivated = true;
        CannonCameraManager.instance?.StartSharkCamera();
        Invoke(() => isActivated = false, RearmDelay);
    }

    /// <summary>
    /// A pending rearm callback is not cancelled by this, so a true set here can still be cleared
    /// within RearmDelay.
    /// </summary>
    public void SetActivated(bool b) => isActivated = b;
}
