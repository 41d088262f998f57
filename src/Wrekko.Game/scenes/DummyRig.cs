using Wrekko.Engine.Core;
using Wrekko.Engine.Joints;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Rendering;
using Wrekko.Game.Ragdoll;

namespace Wrekko.Game.Scenes;

/// <summary>
/// The parts of a built dummy, for the components and scene code that wire it up: the object activated at the
/// jump, its bodies and bones, the named attachment points for costumes and gadgets, and its effects.
/// </summary>
public sealed class DummyRig
{
    /// <summary>The ragdoll object: inactive in the seat until the jump activates it (a figure's own object).</summary>
    public GameObject Root = null!;
    /// <summary>Holds the look switcher and the joint hold; stays active while the ragdoll is hidden.</summary>
    public GameObject? Control;
    /// <summary>A still copy of the seated dummy, shown in the car while <see cref="Root"/> is hidden.</summary>
    public GameObject? Passenger;
    /// <summary>The hips: the main body that takes the launch velocity and is watched for the stop.</summary>
    public Rigidbody Main = null!;
    /// <summary>The surface of every collider of the dummy.</summary>
    public PhysicMaterial? Surface;

    public Transform Hips = null!, Chest = null!, Head = null!;
    public Transform LeftUpperArm = null!, RightUpperArm = null!, LeftElbow = null!, RightElbow = null!, LeftHand = null!, RightHand = null!;
    public Transform LeftThigh = null!, RightThigh = null!, LeftKnee = null!, RightKnee = null!, LeftFoot = null!, RightFoot = null!;

    /// <summary>Transforms whose seated pose is recorded and restored on restart (the carrier first).</summary>
    public Transform[] Bones = Array.Empty<Transform>();
    /// <summary>Every body of the dummy, stopped on restart.</summary>
    public Rigidbody[] Bodies = Array.Empty<Rigidbody>();
    public CharacterJoint[] Joints = Array.Empty<CharacterJoint>();
    /// <summary>Limbs that take a pose in flight (upper arms and thighs).</summary>
    public RagdollPoses[] Poses = Array.Empty<RagdollPoses>();

    public RagdollRenderer Renderer = null!;
    public ragdoll_meshSwitcher? MeshSwitcher;
    public RagdollMainDeactivation? Deactivation;
    public StretchProtection[] Holds = Array.Empty<StretchProtection>();
    public HeadDetect? HeadDetect;
    /// <summary>The hairpiece worn with the "RAGMOGUL" look.</summary>
    public GameObject? Hairpiece;

    public RagdollParticleEmitter[] Effects = Array.Empty<RagdollParticleEmitter>();
    public ParticleEmitter? SandSlide;
    public ParticleEmitter[] SandBursts = Array.Empty<ParticleEmitter>();
    public ParticleEmitter[] WaterSplashes = Array.Empty<ParticleEmitter>();

    /// <summary>A course figure's collapse trigger component.</summary>
    public RagdollActivation? Activation;
}
