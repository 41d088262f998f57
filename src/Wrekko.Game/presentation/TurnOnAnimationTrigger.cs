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
        // once a run: the switching is one kept routine (a restart stops it before it could run twice)
        _switchOn ??= new SwitchOnSteps(this);
        _switchOn.Begin();
        StartReusableSequence(_switchOn);
    }

    private SwitchOnSteps? _switchOn;

    /// <summary>Each animated object on, then two seconds, then the next.</summary>
    private sealed class SwitchOnSteps(TurnOnAnimationTrigger owner) : System.Collections.IEnumerator
    {
        private bool _waited;
        public object? Current { get; private set; }
        public void Begin() { _waited = false; Current = null; }

        public bool MoveNext()
        {
            if (_waited) owner.index_++;
            if (owner.index_ >= owner.animators.Length) { Current = null; return false; }
            owner.animators[owner.index_].SetActive(true);
            Current = WaitForSecondsRealtime.Of(2f);
            _waited = true;
            return true;
        }

        public void Reset() => Begin();
    }

    private void HandleRestart()
    {
        StopAllCoroutines();
        index_ = 0;
        foreach (var a in animators) a.SetActive(false);
        animatorsOn = false;
    }
}
