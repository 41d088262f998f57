using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using static Wrekko.Engine.Physics.PhysicsMath;

namespace Wrekko.Engine.Physics;

/// <summary>
/// Gathers the contact and trigger events of a step and delivers them to the components afterwards, in the
/// order they happened: the callbacks run outside Jitter's step, where game code may change the world.
/// </summary>
internal sealed class CollisionDispatch(GameEngine engine, World world)
{
    private readonly List<PhysicsEvent> _events = new(64);
    private readonly Collision _collision = new();
    private readonly List<GameObject> _deferredObjects = new(8);
    private readonly List<Component> _deferredComponents = new(8);

    /// <summary>True while contact and trigger callbacks go out; objects destroyed meanwhile go at the end of the pass.</summary>
    public bool Dispatching { get; private set; }

    public void DeferDestroy(GameObject go) { if (!_deferredObjects.Contains(go)) _deferredObjects.Add(go); }
    public void DeferDestroy(Component c) { if (!_deferredComponents.Contains(c)) _deferredComponents.Add(c); }

    public void AddTrigger(bool enter, Collider a, Collider b) =>
        _events.Add(new PhysicsEvent { Kind = enter ? EventKind.TriggerEnter : EventKind.TriggerExit, A = a, B = b });

    public void Clear() => _events.Clear();

    /// <summary>Heard by both bodies of a new contact; recorded once.</summary>
    public void OnBeginCollide(RigidBody? self, Arbiter arbiter)
    {
        if (self is null || arbiter.Body1 != self) return; // each body hears it; take it once
        ref var data = ref arbiter.Handle.Data;
        var key = data.Key;
        var sa = FindShape(arbiter.Body1, key.Key1) ?? FindShape(arbiter.Body1, key.Key2);
        var sb = FindShape(arbiter.Body2, key.Key2) ?? FindShape(arbiter.Body2, key.Key1);
        if (sa is null || sb is null) return;
        var e = new PhysicsEvent
        {
            Kind = EventKind.Collision, A = sa.Owner, B = sb.Owner, Key = key,
            RelativeVelocity = V(arbiter.Body2.Velocity) - V(arbiter.Body1.Velocity),
        };
        if ((data.UsageMask & ContactData.MaskContact0) != 0)
        {
            e.Point = V(arbiter.Body1.Position) + V(data.Contact0.RelativePosition1);
            e.Normal = V(data.Contact0.Normal);
        }
        else
        {
            e.Point = (V(arbiter.Body1.Position) + V(arbiter.Body2.Position)) * 0.5f;
            e.Normal = Vector3.Normalize(V(arbiter.Body2.Position) - V(arbiter.Body1.Position));
        }
        _events.Add(e);
    }

    private static ColliderShape? FindShape(RigidBody body, ulong id)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i].ShapeId == id) return shapes[i] as ColliderShape;
        return null;
    }

    /// <summary>Delivers the trigger and contact callbacks of the last step, in the order they happened.</summary>
    /// <summary>Trigger and contact events delivered so far (each can run any game code).</summary>
    public long Delivered { get; private set; }

    public void Dispatch()
    {
        if (_events.Count == 0) return;
        Delivered += _events.Count;
        Dispatching = true;
        try
        {
            // callbacks may disable colliders, which queues more exits: those go out in this pass too.
            // An event valid when its turn came reaches both sides even if the first side destroys the other
            // (a coin picked up): the engine the game was written for destroys at the end of the frame.
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if (e.A.IsDestroyed || e.B.IsDestroyed) continue;
                switch (e.Kind)
                {
                    case EventKind.TriggerEnter:
                    case EventKind.TriggerExit:
                        bool enter = e.Kind == EventKind.TriggerEnter;
                        SendTrigger(e.A, e.B, enter);
                        SendTrigger(e.B, e.A, enter);
                        break;
                    default:
                        var impulse = ContactImpulse(e.Key);
                        SendCollision(e.A, e.B, e.RelativeVelocity, e.Point, -e.Normal, -impulse);
                        SendCollision(e.B, e.A, -e.RelativeVelocity, e.Point, e.Normal, impulse);
                        break;
                }
            }
        }
        finally
        {
            _events.Clear();
            Dispatching = false;
            // both sides of every event heard it; now what they destroyed goes
            for (int i = 0; i < _deferredComponents.Count; i++) GameObject.Destroy(_deferredComponents[i]);
            for (int i = 0; i < _deferredObjects.Count; i++) GameObject.Destroy(_deferredObjects[i]);
            _deferredComponents.Clear();
            _deferredObjects.Clear();
        }
    }

    /// <summary>Impulse the contact gave the second body over the last step.</summary>
    private Vector3 ContactImpulse(ArbiterKey key)
    {
        if (!world.GetArbiter(key.Key1, key.Key2, out var arbiter) || arbiter is null) return Vector3.Zero;
        ref var d = ref arbiter.Handle.Data;
        var sum = Vector3.Zero;
        if ((d.UsageMask & ContactData.MaskContact0) != 0) sum += V(d.Contact0.Normal) * d.Contact0.Impulse;
        if ((d.UsageMask & ContactData.MaskContact1) != 0) sum += V(d.Contact1.Normal) * d.Contact1.Impulse;
        if ((d.UsageMask & ContactData.MaskContact2) != 0) sum += V(d.Contact2.Normal) * d.Contact2.Impulse;
        if ((d.UsageMask & ContactData.MaskContact3) != 0) sum += V(d.Contact3.Normal) * d.Contact3.Impulse;
        return sum;
    }

    private void SendTrigger(Collider self, Collider other, bool enter)
    {
        SendTriggerTo(self.GameObject, other, enter);
        var rbObject = self.AttachedRigidbody?.GameObject;
        if (rbObject is not null && rbObject != self.GameObject) SendTriggerTo(rbObject, other, enter);
    }

    // like the engine the game was written for, disabled behaviours hear these too (so they can switch themselves on)
    private void SendTriggerTo(GameObject go, Collider other, bool enter)
    {
        if (!go.ActiveInHierarchy) return;
        var comps = ComponentRuntime.Snapshot(go.Components, out int n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = comps[i];
                if (c.State is not (ComponentState.Awake or ComponentState.Started)) continue;
                try
                {
                    if (enter) c.OnTriggerEnter(other);
                    else c.OnTriggerExit(other);
                }
                catch (Exception ex) when (ex is not ComponentException) { engine.ReportException(c, ex); }
            }
        }
        finally { System.Buffers.ArrayPool<Component>.Shared.Return(comps, clearArray: true); }
    }

    private void SendCollision(Collider self, Collider other, Vector3 relativeVelocity, Vector3 point, Vector3 normal, Vector3 impulse)
    {
        var col = _collision;
        SendCollisionTo(self.GameObject, col, other, relativeVelocity, point, normal, impulse);
        var rbObject = self.AttachedRigidbody?.GameObject;
        if (rbObject is not null && rbObject != self.GameObject) SendCollisionTo(rbObject, col, other, relativeVelocity, point, normal, impulse);
    }

    private void SendCollisionTo(GameObject go, Collision col, Collider other, Vector3 relativeVelocity, Vector3 point, Vector3 normal, Vector3 impulse)
    {
        if (!go.ActiveInHierarchy) return;
        var comps = ComponentRuntime.Snapshot(go.Components, out int n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = comps[i];
                if (c.State is not (ComponentState.Awake or ComponentState.Started)) continue;
                // refilled for each receiver: a callback may have changed it
                col.Collider = other;
                col.Rigidbody = other.AttachedRigidbody;
                col.RelativeVelocity = relativeVelocity;
                col.Point = point;
                col.Normal = normal;
                col.Impulse = impulse;
                try { c.OnCollisionEnter(col); }
                catch (Exception ex) when (ex is not ComponentException) { engine.ReportException(c, ex); }
            }
        }
        finally { System.Buffers.ArrayPool<Component>.Shared.Return(comps, clearArray: true); }
    }

    private enum EventKind : byte { TriggerEnter, TriggerExit, Collision }

    private struct PhysicsEvent
    {
        public EventKind Kind;
        public Collider A, B;
        public ArbiterKey Key;
        public Vector3 RelativeVelocity, Point, Normal;
    }
}
