using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Sequences;
using Wrekko.Game.Session;

namespace Wrekko.Game.Presentation;

/// <summary>When the dummy flies through, switches its animated objects on one after another, two seconds apart.</summary>
public sealed class TurnOnAnimationTrigger : Component
{
    public GameObject[] animators = Array.Empty<GameObject>();
    public bool animatorsOn;
    public int index_;
    private SessionLink _session;

    protected override void Awake()
    {
        foreach (var a in animators) a.SetActive(false);
    }

    protected override void Start()
    {
        _session.Attach(HandleRestart, null);
    }

    protected override void OnDestroy()
    {
        _session.Detach();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != Layers.Ragdoll || animatorsOn || animators.Length == 0) return;
        animatorsOn = true;
        StartCoroutine(SwitchOn());
    }

    private System.Collections.IEnumerator SwitchOn()
    {
        while (index_ < animators.Length)
        {
            animators[index_].SetActive(true);
            yield return WaitForSecondsRealtime.Of(2f);
            index_++;
        }
    }

    private void HandleRestart()
    {
        StopAllCoroutines();
        index_ = 0;
        foreach (var a in animators) a.SetActive(false);
        animatorsOn = false;
    }
}
