using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Game.Platform;

namespace Wrekko.Game.Services.CrossPromo;

/// <summary>
/// The cross-promotion campaigns of one engine: an ad controller per unit, filled by the campaign source from the
/// publisher service when one is set. Lives on the services' persistent object, so campaigns outlast map loads.
/// </summary>
public sealed class CrossPromoLibrary : Component
{
    private readonly CrossPromoAdController _banners = new(CrossPromoAdUnit.Banner);
    private readonly CrossPromoAdController _videos = new(CrossPromoAdUnit.EmbeddedSquare);

    public static CrossPromoLibrary? Current { get => CurrentLocal.Value; private set => CurrentLocal.Value = value; }
    private static readonly EngineLocal<CrossPromoLibrary?> CurrentLocal = new();

    public ZephylWaterfallSource Source { get; } = new();

    public CrossPromoAdController Controller(CrossPromoAdUnit unit) => unit == CrossPromoAdUnit.Banner ? _banners : _videos;

    protected override void Awake() => Current = this;

    protected override void Start()
    {
        var services = PublisherServices.BaseUri;
        var config = new ZephylConfigNode(services?.AbsoluteUri, "", LocalSettings.Get("appId"), ZephylWaterfallSource.NoIdfa, "", true, true);
        Source.Initialize(Controller, config);
    }

    protected override void OnDestroy()
    {
        Source.Deinitialize();
        if (Current == this) Current = null;
    }
}
