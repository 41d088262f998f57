using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Sequences;
using Wrekko.Game.Session;

namespace Wrekko.Game.Course;

/// <summary>
/// A fixed piece (a crate's plank, a lid) that breaks loose as a light body when it touches the ground after the
/// launch; rebuilt and locked again on restart.
/// </summary>
public sealed class injectRigidBody : Component
{
    public Vector3 localPos, localRot, localScale = Vector3.One;
    public Rigidbody? rig;
    public BoxCollider? addedCollider;
    public Transform? parent;
    public int layerSand, layerGround, layerDefault;
    public bool hit;
    public object? meshFilter;
    public bool canBeDestructible = true;
    /// <summary>Size of the box the loose piece collides with (a plank's own scale gives it its size).</summary>
    public Vector3 colliderSize = Vector3.One;

    private SessionLink _session;

    protected override void Start()
    {
        parent = Transform.Parent;
        hit = true;
        layerSand = Layers.IndexOf("Sand");
        layerGround = Layers.IndexOf("Ground");
        layerDefault = Layers.IndexOf("Default");
        localPos = Transform.LocalPosition;
        localRot = Transform.LocalEulerAngles;
        localScale = Transform.LocalScale;
        StartCoroutine(waitAndUnlock());
        _session.Attach(HandleRestart, HandleStateChanged);
    }

    protected override void OnDestroy()
    {
        _session.Detach();
    }

    private System.Collections.IEnumerator waitAndUnlock()
    {
        yield return WaitForSeconds.Of(1f);
        hit = false;
    }

    private void HandleStateChanged(gameState s)
    {
        if (s == gameState.flying && GameObject.ActiveInHierarchy) StartCoroutine(waitAndUnlock());
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (hit) return;
        int l = other.GameObject.Layer;
        if (l == layerSand || l == layerGround || l == layerDefault) AddRigidbody();
    }

    public void AddRigidbody()
    {
        if (!canBeDestructible || hit) return;
        hit = true;
        Transform.SetParent(null, true);
        rig = GameObject.AddComponent<Rigidbody>();
        rig.Mass = 0.02f;
        rig.Drag = 0.1f;
        rig.AngularDrag = 0.1f;
        rig.UseGravity = true;
        rig.IsKinematic = false;
        addedCollider = GameObject.AddComponent<BoxCollider>();
        addedCollider.Size = colliderSize;
    }

    private void HandleRestart()
    {
        hit = true;
        StopAllCoroutines();
        Transform.SetParent(parent, false);
        if (addedCollider is not null) { GameObject.Destroy(addedCollider); addedCollider = null; }
        if (rig is not null) { GameObject.Destroy(rig); rig = null; }
        Transform.LocalPosition = localPos;
        Transform.LocalEulerAngles = localRot;
        // loose, it carried its parent's scale as its own; back under the parent that would count twice, and grow
        // with every run
        Transform.LocalScale = localScale;
    }
}
