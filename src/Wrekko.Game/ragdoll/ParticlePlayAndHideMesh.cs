using System.Numerics;
using Wrekko.Engine;

namespace Wrekko.Game;

/// <summary>On an exploding course object: hides it, plays its explosion and throws the dummy upwards.</summary>
public sealed class ParticlePlayAndHideMesh : Component
{
    public MeshRenderer? meshRenderer;
    public ParticleEmitter? particleSystem;
    public Rigidbody? rigidbody;
    public Collider? colliderz;
    public Rigidbody? ragdollRigidbody;

    public void PlayParticleAndHideMesh()
    {
        if (colliderz is not null) colliderz.Enabled = false;
        if (rigidbody is not null) rigidbody.IsKinematic = true;
        particleSystem?.Play();
        if (meshRenderer is not null) meshRenderer.Visible = false;
        if (ragdollRigidbody is not null) ragdollRigidbody.Velocity = new Vector3(0f, 40f, 5f);
    }

    public void ResetParticles()
    {
        particleSystem?.Stop();
        if (meshRenderer is not null) meshRenderer.Visible = true;
        if (colliderz is not null) colliderz.Enabled = true;
    }
}
