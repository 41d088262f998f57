namespace Wrekko.Engine;

/// <summary>
/// A value each engine keeps for itself behind a static front door (a shared instance, a setting, an event's
/// listeners), so two engines in one process never see each other's. With no engine running on this thread the
/// value is this thread's own.
/// </summary>
public sealed class EngineLocal<T>(Func<T> initial)
{
    [ThreadStatic] private static Dictionary<object, object?>? t_noEngine;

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

    private static Dictionary<object, object?> Store() => GameEngine.Current?.Locals ?? (t_noEngine ??= new Dictionary<object, object?>());
}
