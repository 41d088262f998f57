namespace Wrekko.Engine.Hosting;

/// <summary>
/// A value each engine keeps for itself behind a static front door (a shared instance, a setting, an event's
/// listeners), so two engines in one process never see each other's. A value set while no engine runs on this
/// thread waits there and is handed to the next engine made on it (settings made before the engine starts).
/// </summary>
public sealed class EngineLocal<T>(Func<T> initial)
{
    public EngineLocal() : this(static () => default!) { }

    public T Value
    {
        get
        {
            var store = Store();
            if (store.TryGetValue(this, out var v)) return (T)v!;
            var first = initial();
            store[this] = first;
            return first;
        }
        set => Store()[this] = value;
    }

    /// <summary>Forgets this engine's value, so the next read starts from the initial one.</summary>
    public void Reset() => Store().Remove(this);

    private static Dictionary<object, object?> Store() => GameEngine.Current?.Locals ?? (EngineLocals.Waiting ??= new Dictionary<object, object?>());
}
