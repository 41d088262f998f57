using Wrekko.Engine.Hosting;

namespace Wrekko.Game.Services;

/// <summary>The game's consent service; its shared instance is what components subscribe to.</summary>
public static class ConsentService
{
    public static IConsentService? Instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<IConsentService?> InstanceLocal = new();
}
