using Wrekko.Engine;

namespace Wrekko.Game;

/// <summary>Remote configuration: upper-case keys to string values, delivered by a bridge.</summary>
public sealed class FirebaseRemoteConfig : Component
{
    public static FirebaseRemoteConfig? instance;
    public readonly Dictionary<string, string> remoteConfigs = new(StringComparer.Ordinal);

    public static event Action? FirebaseRemoteConfigInitializedSuccessfulEvent;
    public static event Action? FirebaseRemoteConfigInitializedFailEvent;
    public static event Action? FirebaseRemoteConfigFetchedSuccessfulEvent;
    public static event Action? FirebaseRemoteConfigFetchedFailEvent;

    public static string GetValueForKey(string key) => instance is not null && instance.remoteConfigs.TryGetValue(key, out var v) ? v : "";
    public static void Initialize() { }
    public static void FetchFirebaseRemoteConfig() { }

    internal static void RaiseAllForStub()
    {
        FirebaseRemoteConfigInitializedSuccessfulEvent?.Invoke(); FirebaseRemoteConfigInitializedFailEvent?.Invoke();
        FirebaseRemoteConfigFetchedSuccessfulEvent?.Invoke(); FirebaseRemoteConfigFetchedFailEvent?.Invoke();
    }
}
