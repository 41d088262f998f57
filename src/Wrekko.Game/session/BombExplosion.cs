using Wrekko.Engine;

namespace Wrekko.Game;

/// <summary>A bomb's blast: a burst of fire and the bomb's mesh gone; put back whole for the next run.</summary>
public sealed class BombExplosion : Component
{
    public MeshRenderer[] meshes = Array.Empty<MeshRenderer>();
    public ParticleEmitter? blast;
    public bool exploded;

    public void Explode()
    {
        if (exploded) return;
        exploded = true;
        foreach (var m in meshes) m.Visible = false;
        ParticleCopy.Burst(blast);
    }

    public void ResetExplosion()
    {
        exploded = false;
        foreach (var m in meshes) m.Visible = true;
        blast?.GameObject.SetActive(false);
        foreach (var c in GameObject.Components)
            if (c is Collider col) col.Enabled = true;
    }
}
