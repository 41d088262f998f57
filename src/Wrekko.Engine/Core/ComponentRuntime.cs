using System.Collections.Concurrent;
using System.Reflection;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Scenes;

namespace Wrekko.Engine.Core;

/// <summary>
/// Keeps every component's lifecycle: wakes and enables them, starts them before their first update,
/// and calls the per-frame methods only on the types that override them.
/// </summary>
internal sealed class ComponentRuntime
{
    private readonly GameEngine _engine;
    private readonly List<Component?> _update = new(256), _fixed = new(256), _late = new(128);
    private readonly List<Component> _pendingStart = new(64);
    private readonly List<Component> _pendingAwake = new(256);
    private readonly List<Component> _scratch = new(64);
    private int _batchDepth;
    private bool _holesInLists;

    private static readonly ConcurrentDictionary<Type, Overrides> OverrideCache = new();

    [Flags]
    private enum Overrides { None = 0, Update = 1, Fixed = 2, Late = 4 }

    public ComponentRuntime(GameEngine engine) => _engine = engine;
    internal GameEngine Engine => _engine;

    public int LiveCount { get; private set; }

    /// <summary>Defers waking new components until the outermost batch ends, so a builder can set their fields first.</summary>
    public BatchScope Batch() { _batchDepth++; return new BatchScope(this); }

    public readonly struct BatchScope(ComponentRuntime runtime) : IDisposable
    {
        public void Dispose() => runtime.EndBatch();
    }

    private void EndBatch()
    {
        if (--_batchDepth > 0) return;
        // wake in creation order; waking may create more components, which then wake at once
        for (int i = 0; i < _pendingAwake.Count; i++)
        {
            var c = _pendingAwake[i];
            if (c.State == ComponentState.Created && c.GameObject.ActiveInHierarchy) Wake(c);
        }
        _pendingAwake.Clear();
    }

    public void OnComponentAdded(Component c)
    {
        LiveCount++;
        if (_batchDepth > 0) { _pendingAwake.Add(c); return; }
        if (c.GameObject.ActiveInHierarchy) Wake(c);
    }

    private void Wake(Component c)
    {
        c.State = ComponentState.Awake;
        Register(c);
        Call(c, static x => x.Awake());
        if (c.IsDestroyed) return;
        if (c.Enabled && c.GameObject.ActiveInHierarchy) Call(c, static x => x.OnEnable());
        QueueStart(c);
    }

    /// <summary>Files a woken component for its start; one that is disabled or inactive is filed again when it comes on.</summary>
    private void QueueStart(Component c)
    {
        if (c.State != ComponentState.Awake || c.StartQueued || !c.Enabled || !c.GameObject.ActiveInHierarchy) return;
        c.StartQueued = true;
        _pendingStart.Add(c);
    }

    private void Register(Component c)
    {
        var o = OverrideCache.GetOrAdd(c.GetType(), Detect);
        if ((o & Overrides.Update) != 0) { c.UpdateSlot = _update.Count; _update.Add(c); }
        if ((o & Overrides.Fixed) != 0) { c.FixedSlot = _fixed.Count; _fixed.Add(c); }
        if ((o & Overrides.Late) != 0) { c.LateSlot = _late.Count; _late.Add(c); }
    }

    private static Overrides Detect(Type t)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var o = Overrides.None;
        if (t.GetMethod("Update", flags, Type.EmptyTypes)?.DeclaringType != typeof(Component)) o |= Overrides.Update;
        if (t.GetMethod("FixedUpdate", flags, Type.EmptyTypes)?.DeclaringType != typeof(Component)) o |= Overrides.Fixed;
        if (t.GetMethod("LateUpdate", flags, Type.EmptyTypes)?.DeclaringType != typeof(Component)) o |= Overrides.Late;
        return o;
    }

    public void OnObjectActiveChanged(GameObject go, bool active)
    {
        // a copy: a callback may add or destroy components of this object while we walk them
        var comps = Snapshot(go.Components, out int n);
        try
        {
        if (active)
        {
            for (int i = 0; i < n; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed) continue;
                if (c.State == ComponentState.Created)
                {
                    if (_batchDepth > 0) { if (!_pendingAwake.Contains(c)) _pendingAwake.Add(c); }
                    else Wake(c);
                }
                else if (c.Enabled)
                {
                    Call(c, static x => x.OnEnable());
                    QueueStart(c);
                }
            }
        }
        else
        {
            for (int i = 0; i < n; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed || c.State == ComponentState.Created) continue;
                _engine.Coroutines.StopAll(c);
                if (c.Enabled) Call(c, static x => x.OnDisable());
            }
        }
        }
        finally { System.Buffers.ArrayPool<Component>.Shared.Return(comps, clearArray: true); }
    }

    /// <summary>The components as they are now, in a pooled array (return it with clearing).</summary>
    internal static Component[] Snapshot(IReadOnlyList<Component> list, out int count)
    {
        count = list.Count;
        var arr = System.Buffers.ArrayPool<Component>.Shared.Rent(Math.Max(count, 1));
        for (int i = 0; i < count; i++) arr[i] = list[i];
        return arr;
    }

    public void RefreshActivation(Component c)
    {
        if (c.State is ComponentState.Created or ComponentState.Destroyed || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled)
        {
            Call(c, static x => x.OnEnable());
            QueueStart(c);
        }
        else Call(c, static x => x.OnDisable());
    }

    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        var wasAwake = c.State != ComponentState.Created;
        _engine.Coroutines.StopAll(c);
        if (wasAwake && c.Enabled && c.GameObject.ActiveInHierarchy) Call(c, static x => x.OnDisable());
        c.State = ComponentState.Destroyed;
        LiveCount--;
        if (wasAwake) Call(c, static x => x.OnDestroy());
        if (c.UpdateSlot >= 0) { _update[c.UpdateSlot] = null; c.UpdateSlot = -1; _holesInLists = true; }
        if (c.FixedSlot >= 0) { _fixed[c.FixedSlot] = null; c.FixedSlot = -1; _holesInLists = true; }
        if (c.LateSlot >= 0) { _late[c.LateSlot] = null; c.LateSlot = -1; _holesInLists = true; }
    }

    /// <summary>Starts every woken, active and enabled component that has not started yet.</summary>
    public void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        // components created while starting are started in the same pass; one switched off meanwhile waits
        // off the list until it comes on again, so the list never fills with sleeping components
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            c.StartQueued = false;
            if (c.State != ComponentState.Awake || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            c.State = ComponentState.Started;
            Call(c, static x => x.Start());
        }
        _pendingStart.Clear();
    }

    public void RunUpdate() => RunList(_update, 0);
    public void RunFixedUpdate() => RunList(_fixed, 1);
    public void RunLateUpdate() => RunList(_late, 2);

    private void RunList(List<Component?> list, int kind)
    {
        int n = list.Count; // components added during the pass wait for their start
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c is null || c.State != ComponentState.Started || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            try
            {
                switch (kind)
                {
                    case 0: c.Update(); break;
                    case 1: c.FixedUpdate(); break;
                    default: c.LateUpdate(); break;
                }
            }
            catch (Exception e) { _engine.ReportException(c, e); }
        }
    }

    /// <summary>Calls one lifecycle method on every started, active component (pause, resume, quit).</summary>
    public void Broadcast(Action<Component> call)
    {
        _scratch.Clear();
        Collect(_engine.Scenes.Persistent);
        Collect(_engine.Scenes.Active);
        foreach (var c in _scratch)
            if (c.State is ComponentState.Awake or ComponentState.Started && c.Enabled && c.GameObject.ActiveInHierarchy)
                Call(c, call);
        _scratch.Clear();
    }

    private void Collect(Scene s)
    {
        foreach (var root in s.RootObjects) CollectIn(root);
    }

    private void CollectIn(GameObject go)
    {
        _scratch.AddRange(go.Components);
        foreach (var child in go.Transform.Children) CollectIn(child.GameObject);
    }

    public void Compact()
    {
        if (!_holesInLists) return;
        _holesInLists = false;
        Squeeze(_update, 0); Squeeze(_fixed, 1); Squeeze(_late, 2);
    }

    private static void Squeeze(List<Component?> list, int kind)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c is null) continue;
            list[w] = c;
            if (kind == 0) c.UpdateSlot = w; else if (kind == 1) c.FixedSlot = w; else c.LateSlot = w;
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    private void Call(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { _engine.ReportException(c, e); }
    }
}
