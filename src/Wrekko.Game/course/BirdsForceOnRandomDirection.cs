using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Game.Session;

namespace Wrekko.Game.Course;

/// <summary>A bird: struck by anything, it flies off in a random direction; back in the flock on restart.</summary>
public sealed class BirdsForceOnRandomDirection : Component
{
    public Rigidbody? rigid;
    public float force = 12f;
    public bool struck;

    private Vector3 _restPos;
    private Quaternion _restRot;
    private SessionLink _session;

    protected override void Start()
    {
        rigid ??= GetComponent<Rigidbody>();
        _restPos = Transform.LocalPosition;
        _restRot = Transform.LocalRotation;
        _session.Attach(HandleRestart, null);
    }

    protected override void OnDestroy()
    {
        _session.Detach();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (rigid is null) return;
        struck = true;
        // it rides with the flock until struck; from then on it is its own body
        rigid.IsKinematic = false;
        rigid.UseGravity = false;
        rigid.Velocity = RandomUnit() * force;
    }

    private static Vector3 RandomUnit()
    {
        // uniform on the sphere: a height in -1..1 and an angle around it
        float z = Rng.Range(-1f, 1f);
        float a = Rng.Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private void HandleRestart()
    {
        if (!struck || rigid is null) return;
        struck = false;
        rigid.Velocity = Vector3.Zero;
        rigid.AngularVelocity = Vector3.Zero;
        rigid.IsKinematic = true;
        Transform.LocalPosition = _restPos;
        Transform.LocalRotation = _restRot;
    }
}
