using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;

namespace Wrekko.Game.Services;

/// <summary>Keeps the analytics service's app-instance identifier as the platform reports it.</summary>
public sealed class FirebaseManager : Component
{
    public static string AppInstanceId { get => AppInstanceIdLocal.Value; private set => AppInstanceIdLocal.Value = value; }
    private static readonly EngineLocal<string> AppInstanceIdLocal = new(() => "");

    /// <summary>The platform's callback with the identifier; the game only stores it.</summary>
    public void AppInstanceIdReceived(string value) => AppInstanceId = value ?? "";
}
