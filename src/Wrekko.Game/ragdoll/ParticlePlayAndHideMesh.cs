using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Rendering;
using Wrekko.Game.Session;

namespace Wrekko.Game.Ragdoll;

/// <summary>On an exploding course object: hides it, plays its explosion and throws the dummy upwards.</summary>
public sealed class ParticlePlayAndHideMesh : Component
{
    public MeshRenderer? meshRenderer;
    /// <summary>Further pieces of the same look (a bomb's cap and fuse), hidden and shown with it.</summary>
    public MeshRenderer[] parts = Array.Empty<MeshRenderer>();
    public ParticleEmitter? particleSystem;
    public Rigidbody? rigidbody;
    public Collider? colliderz;
    public Rigidbody? ragdollRigidbody;
    public bool exploded;

    public void PlayParticleAndHideMesh()
    {
        exploded = true;
        if (colliderz is not null) colliderz.Enabled = false;
        if (rigidbody is not null) rigidbody.IsKinematic = true;
        ParticleCopy.Burst(particleSystem);
        SetVisible(false);
        // a car setting it off during the drive must not fling the dummy still seated in it
        if (GameManager.Instance is { gameState: not gameState.flying }) return;
        if (ragdollRigidbody is not null) ragdollRigidbody.Velocity = new Vector3(0f, 40f, 5f);
    }

    public void ResetParticles()
    {
        exploded = false;
        particleSystem?.Stop();
        SetVisible(true);
        if (colliderz is not null) colliderz.Enabled = true;
    }

    private void SetVisible(bool b)
    {
        if (meshRenderer is not null) meshRenderer.Visible = b;
        foreach (var m in parts) m.Visible = b;
    }
}
