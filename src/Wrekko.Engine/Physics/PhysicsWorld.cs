namespace Wrekko.Engine;

/// <summary>The rigid-body world (over Jitter2), stepped by the engine at the fixed step.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly GameEngine _engine;

    internal PhysicsWorld(GameEngine engine) => _engine = engine;

    public System.Numerics.Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    internal void Step(float dt) { }
    internal void DispatchCallbacks() { }

    public void Dispose() { }
}
