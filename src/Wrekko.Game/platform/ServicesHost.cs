/*
 * Builds one object that carries the services' components and hands the same one back on later
 * calls, for as long as it is alive and the calling engine is the one it was built for. The host
 * and its engine sit in engine-local slots, so a second engine gets a host of its own.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Game.Services;
using Wrekko.Game.Services.CrossPromo;

namespace Wrekko.Game.Platform;

/// <summary>The persistent object that carries the publisher services' components for one engine.</summary>
internal static class ServicesHost
{
    public const string ObjectName = "ORVEX";
    private static GameObject? _host { get => HostLocal.Value; set => HostLocal.Value = value; }
    private static readonly EngineLocal<GameObject?> HostLocal = new();
    private static GameEngine? _hostEngine { get => HostEngineLocal.Value; set => HostEngineLocal.Value = value; }
    private static readonly EngineLocal<GameEngine?> HostEngineLocal = new();

    public static GameObject? Ensure(GameEngine engine)
    {
        if (_host is { IsDestroyed: false } && _hostEngine == engine) return _host;
        _hostEngine = engine;
        _host = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(_host);
        // A live remote config, whichever object it sits on, is kept and not doubled, so the host
        // may be without one.
        if (FirebaseRemoteConfig.instance is null || FirebaseRemoteConfig.instance.IsDestroyed) _host.AddComponent<FirebaseRemoteConfig>();
        _host.AddComponent<FirebaseManager>();
        _host.AddComponent<HouseAds>();
        _host.AddComponent<CrossPromoLibrary>();
        _host.AddComponent<AnalyticsUploader>();
        return _host;
    }
}
