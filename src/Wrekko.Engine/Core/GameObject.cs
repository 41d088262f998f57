/*
 * Ties a named node in the scene tree to its components, and turns changes of parent, scene or
 * active flag into updates of the root lists and calls to the scene's runtime. Whether an object
 * is active in the hierarchy is cached and pushed down the tree when it changes, and the runtime
 * is told at each object whose state flips. Destruction takes children first, then components,
 * then the object itself; while the physics world is dispatching, it is handed to that world
 * instead.
 */
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Scenes;

namespace Wrekko.Engine.Core;

/// <summary>An object in a scene: a name, a layer, a transform, an active flag and its components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new(2);
    private bool _activeSelf = true;
    /// <summary>
    /// Caches the object's own flag combined with its ancestors' state, so reads need no walk up
    /// the tree; UpdateHierarchyActive refreshes it.
    /// </summary>
    private bool _activeInHierarchy;

    /// <summary>Creates an object in the scene being built or played (the root of that scene unless a parent is given).</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        var scene = parent?.GameObject.Scene ?? SceneManager.CurrentTarget
            ?? throw new InvalidOperationException("No scene is loaded to create an object in.");
        Scene = scene;
        // Joins as a root even when a parent was given; attaching it below then goes through the
        // ordinary reparenting path.
        scene.AddRoot(this);
        _activeInHierarchy = true;
        if (parent is not null) Transform.SetParent(parent, false);
    }

    public string Name { get; set; }
    public Transform Transform { get; }
    public Scene? Scene { get; internal set; }
    public string Tag { get; set; } = "Untagged";
    public bool IsDestroyed { get; private set; }

    /// <summary>Physics layer index (see <see cref="Layers"/>).</summary>
    public int Layer { get; set; }
    public string LayerName { get => Layers.NameOf(Layer); set => Layer = Layers.IndexOf(value); }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;
    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        UpdateHierarchyActive();
    }

    internal void OnParentChanged(bool wasRoot)
    {
        if (IsDestroyed) return; // a destroyed child is let go of its parent, not listed as a root again
        var parent = Transform.Parent;
        if (parent is not null && parent.GameObject.Scene != Scene) MoveToScene(parent.GameObject.Scene!);
        if (wasRoot && parent is not null) Scene?.RemoveRoot(this);
        else if (!wasRoot && parent is null) Scene?.AddRoot(this);
        UpdateHierarchyActive();
    }

    internal void MoveToScene(Scene scene)
    {
        if (Scene == scene) return;
        var wasRoot = Transform.Parent is null;
        if (wasRoot) Scene?.RemoveRoot(this);
        Scene = scene;
        if (wasRoot) scene.AddRoot(this);
        foreach (var c in Transform.Children) c.GameObject.MoveToScene(scene);
    }

    private void UpdateHierarchyActive()
    {
        // A root has no parent to hold it back, so its own flag decides. Under an inactive parent,
        // SetActive(true) still gives false here, and no callbacks run until the parent comes on.
        bool now = _activeSelf && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);
        // An unchanged result ends the walk, since the children depend on nothing else that
        // changed.
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        Scene?.Runtime.OnObjectActiveChanged(this, now);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.UpdateHierarchyActive();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Object '{Name}' is destroyed.");
        c.GameObject = this;
        // The owner and list entry must be in place before the runtime is told: it reads the
        // owner's active state and may run Awake inside that call, where GetComponent should
        // already find the component.
        _components.Add(c);
        Scene!.Runtime.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        // Returns the first match in the order added. A component being destroyed stays listed
        // during its callbacks, hence the check.
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Appends without clearing, which lets GetComponentsInChildren gather a whole tree into
        // one list.
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object cuts off its whole subtree; otherwise the search is depth first,
        // starting with the object itself.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object, so its own component wins over an ancestor's; active state is
        // ignored.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Destroys the object, its children and their components at the end of the frame's current step.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        // Only a dispatching physics world postpones the work; otherwise the object is destroyed
        // before this call returns.
        if (GameEngine.Current?.Physics is { Dispatching: true } world) { world.DeferDestroy(obj); return; }
        obj.DestroyNow();
    }

    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        if (GameEngine.Current?.Physics is { Dispatching: true } world) { world.DeferDestroy(component); return; }
        component.GameObject.Scene?.Runtime.DestroyComponent(component);
        // Removed only after the runtime has run OnDisable and OnDestroy, so the component is
        // still listed during both.
        component.GameObject._components.Remove(component);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        var children = Transform.Children;
        // Runs backwards because each child detaches from this object as it is destroyed.
        for (int i = children.Count - 1; i >= 0; i--) children[i].GameObject.DestroyNow();
        var runtime = Scene?.Runtime;
        for (int i = _components.Count - 1; i >= 0; i--) runtime?.DestroyComponent(_components[i]);
        // Set after the components are destroyed, because the runtime calls OnDisable only while
        // the object still counts as active, and before detaching, so that OnParentChanged does
        // not list it as a root.
        IsDestroyed = true;
        _activeInHierarchy = false;
        if (Transform.Parent is null) Scene?.RemoveRoot(this);
        else Transform.SetParent(null, false);
        _components.Clear();
    }

    /// <summary>Keeps the object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        // Climbs to the topmost ancestor, so passing a nested object keeps its entire tree,
        // siblings included.
        var root = obj.Transform;
        while (root.Parent is not null) root = root.Parent;
        root.GameObject.MoveToScene(SceneManager.Persistent);
    }

    /// <summary>First object with this name among active objects of the loaded scenes.</summary>
    public static GameObject? Find(string name) => SceneManager.FindObject(name);

    public override string ToString() => Name;
}
