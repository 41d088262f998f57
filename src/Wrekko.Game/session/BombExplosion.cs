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
        // the blast gets one physics step to knock whatever set it off, then nothing solid is left
        if (GameObject.ActiveInHierarchy) StartCoroutine(ClearAfterBlast());
    }

    private System.Collections.IEnumerator ClearAfterBlast()
    {
        yield return WaitForFixedUpdate.Instance;
        yield return WaitForFixedUpdate.Instance;
        foreach (var c in GameObject.Components)
            if (c is Collider { IsTrigger: false } col) col.Enabled = false;
    }

    public void ResetExplosion()
    {
        StopAllCoroutines();
        exploded = false;
        foreach (var m in meshes) m.Visible = true;
        blast?.GameObject.SetActive(false);
        foreach (var c in GameObject.Components)
            if (c is Collider col) col.Enabled = true;
    }
}
