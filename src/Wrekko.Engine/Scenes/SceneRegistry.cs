using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;

namespace Wrekko.Engine.Scenes;

/// <summary>
/// Scenes by name: each name has a builder that lays the scene out. A load is deferred to the end of the
/// frame; objects marked to survive loads live in a persistent scene of their own.
/// </summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action> _builders = new(StringComparer.Ordinal);
    private readonly GameEngine _engine;
    private string? _pending;
    private Scene? _building;

    internal SceneRegistry(GameEngine engine)
    {
        _engine = engine;
        Persistent = new Scene("DontDestroyOnLoad", engine.Components);
        Active = new Scene("(empty)", engine.Components);
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; }
    public string? PendingLoad => _pending;
    public int LoadCount { get; private set; }

    /// <summary>The scene that new objects go into: the one being built, else the active one.</summary>
    public Scene Target => _building ?? Active;

    /// <summary>Raised after a scene has been built and its objects woken.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action builder) => _builders[name] = builder;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);
    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>Asks for a scene to be loaded at the end of this frame (the last request wins).</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered.");
            return;
        }
        _pending = name;
    }

    internal bool ApplyPendingLoad()
    {
        if (_pending is null) return false;
        var name = _pending;
        _pending = null;
        LoadNow(name);
        return true;
    }

    /// <summary>Replaces the active scene at once. Only the host calls this outside the frame's load step.</summary>
    public void LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var builder))
        {
            Log.Error($"Scene '{name}' is not registered.");
            return;
        }
        Active.DestroyAll();
        var scene = new Scene(name, _engine.Components);
        Active = scene;
        _building = scene;
        LoadCount++;
        _engine.Time.OnSceneLoaded();
        using (_engine.Components.Batch())
        {
            // a broken builder leaves a half-built scene and a logged fault, not a dead program
            try { builder(); }
            catch (Exception e) when (e is not ComponentException) { _engine.ReportException(null, e); }
            finally { _building = null; }
        }
        SceneLoaded?.Invoke(scene);
    }

    internal GameObject? FindObject(string name) => Active.Find(name) ?? Persistent.Find(name);
}
