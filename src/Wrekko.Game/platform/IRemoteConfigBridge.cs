namespace Wrekko.Game.Platform;

/// <summary>
/// Where remote values come from. Calls and <see cref="TryTakeCallback"/> happen on the main thread; a bridge that
/// works in the background keeps its answers queued until the component takes them.
/// </summary>
public interface IRemoteConfigBridge
{
    void Initialize(int minimumFetchIntervalSeconds);
    void Fetch();
    /// <summary>The values of the last successful fetch, in delivery order.</summary>
    IReadOnlyList<RemoteConfigEntry> GetRemoteConfigs();
    /// <summary>Next queued message for the component; false when there is none (allocates nothing then).</summary>
    bool TryTakeCallback(out RemoteConfigCallback callback);
}
