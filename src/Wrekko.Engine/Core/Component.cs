using Wrekko.Engine.Hosting;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Sequences;

namespace Wrekko.Engine.Core;

/// <summary>
/// A behaviour attached to an object. The engine calls the lifecycle methods below; a subclass overrides
/// only what it needs, and the engine skips the per-frame calls that a type does not override.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal ComponentState State;
    internal int UpdateSlot = -1, FixedSlot = -1, LateSlot = -1;
    internal bool StartQueued;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    /// <summary>The engine this component lives in.</summary>
    internal GameEngine Engine => GameObject.Scene!.Runtime.Engine;

    /// <summary>Enabled components on active objects receive updates.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject.Scene?.Runtime.RefreshActivation(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && GameObject.ActiveInHierarchy && State is ComponentState.Awake or ComponentState.Started && !IsDestroyed;
    public bool IsDestroyed => State == ComponentState.Destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Starts a timed sequence owned by this component; it runs to its first wait at once.</summary>
    public Coroutine StartCoroutine(System.Collections.IEnumerator routine) => CoroutineScheduler.Current.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) { if (routine is not null) CoroutineScheduler.Current.Stop(routine); }
    public void StopAllCoroutines() => CoroutineScheduler.Current.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled time.</summary>
    public Coroutine Invoke(Action action, float seconds) => StartCoroutine(InvokeAfter(action, seconds));

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled time, as <see cref="Invoke"/> does, without
    /// allocating (hand it a delegate made once).
    /// </summary>
    public SequenceHandle CallAfter(float seconds, Action action) => CoroutineScheduler.Current.StartDelayedCall(this, seconds, action);

    /// <summary>As <see cref="CallAfter"/>, in real time (slow motion does not stretch it).</summary>
    public SequenceHandle CallAfterRealtime(float seconds, Action action) => CoroutineScheduler.Current.StartDelayedCall(this, seconds, action, realtime: true);

    /// <summary>
    /// Starts a routine object this component keeps and restarts (only once its handle says it ended): a sequence
    /// that starts many times in a run then allocates nothing.
    /// </summary>
    public SequenceHandle StartReusableSequence(System.Collections.IEnumerator routine) => CoroutineScheduler.Current.StartReusable(this, routine);

    public void StopSequence(SequenceHandle handle) => CoroutineScheduler.Current.Stop(handle);

    private static System.Collections.IEnumerator InvokeAfter(Action action, float seconds)
    {
        yield return WaitForSeconds.Of(seconds);
        action();
    }

    public override string ToString() => $"{GameObject?.Name}({GetType().Name})";
}

internal enum ComponentState { Created, Awake, Started, Destroyed }
