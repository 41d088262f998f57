namespace Wrekko.Game.Services.CrossPromo;

/// <summary>
/// The campaigns of one ad unit. The campaign service's answers arrive on a worker thread, so entries are handed
/// over under a lock; ads are taken on the main thread, each campaign in turn.
/// </summary>
public sealed class CrossPromoAdController(CrossPromoAdUnit unit)
{
    private readonly object _gate = new();
    private IReadOnlyList<WaterfallEntry> _entries = Array.Empty<WaterfallEntry>();
    private int _next;

    public CrossPromoAdUnit Unit { get; } = unit;

    public int Count { get { lock (_gate) return _entries.Count; } }

    public void SetWaterfalls(IReadOnlyList<WaterfallEntry> entries)
    {
        var copy = entries.ToArray();
        lock (_gate) { _entries = copy; _next = 0; }
    }

    public bool HasAd { get { lock (_gate) return _entries.Count > 0; } }

    /// <summary>The next campaign, round the list; null when there is none.</summary>
    public WaterfallEntry? TakeAd()
    {
        lock (_gate)
        {
            if (_entries.Count == 0) return null;
            var e = _entries[_next % _entries.Count];
            _next = (_next + 1) % _entries.Count;
            return e;
        }
    }
}
