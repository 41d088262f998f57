/*
 * Keeps a duplicate-free list of root objects, from which name lookups walk down through child
 * transforms, until SceneRegistry tears the scene down to load another.
 */
using Wrekko.Engine.Core;

namespace Wrekko.Engine.Scenes;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, ComponentRuntime runtime)
    {
        Name = name;
        Runtime = runtime;
    }

    public string Name { get; }
    public bool IsLoaded { get; internal set; } = true;
    internal ComponentRuntime Runtime { get; }
    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void DestroyAll()
    {
        // Runs backwards and rechecks the bound because destroying one root may shorten the list
        // under the loop.
        for (int i = _roots.Count - 1; i >= 0; i--)
            if (i < _roots.Count) _roots[i].DestroyNow();
        _roots.Clear();
        IsLoaded = false;
    }

    public GameObject? Find(string name)
    {
        foreach (var r in _roots)
        {
            var f = FindIn(r, name);
            if (f is not null) return f;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        // An inactive object ends the search of its branch, so neither it nor its children are
        // found; otherwise the first match wins, parent before children, depth first in list
        // order.
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindIn(children[i].GameObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    public override string ToString() => Name;
}
