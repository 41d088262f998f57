/*
 * Turns a consent decision into up to two campaign requests and their answers into waterfall
 * entries. Initialize stores the configuration, then queries at once or, while consent is unknown,
 * waits for the consent event. Query builds one payload on the calling thread and starts a worker
 * task per wanted ad unit; each goes through Request, Handle and its parser to Give, which
 * replaces the list of that unit's controller. The workers read fields that Initialize set before
 * they started, and Deinitialize cancels them through a shared token.
 */
using System.Text.Json;
using Wrekko.Game.Platform;

namespace Wrekko.Game.Services.CrossPromo;

/// <summary>
/// Fetches the cross-promotion campaigns (videos and banners of the publisher's other games) from the campaign
/// service and hands them to the ad controllers. Answers are read, checked and handed over on the request's own
/// worker thread; nothing here touches game state, and every answer is bounded in size and time.
/// </summary>
public sealed class ZephylWaterfallSource
{
    /// <summary>
    /// Sent as the idfa when consent is denied or the platform gives no identifier, so the
    /// payload's idfa is not left empty.
    /// </summary>
    public const string NoIdfa = "00000000-0000-0000-0000-000000000000";
    /// <summary>The banner width the desktop offers (the reference canvas width).</summary>
    public const int SupportedBannerWidth = 1080;

    /// <summary>
    /// Give calls this on a worker thread, so the function passed in must not depend on running on
    /// the main thread.
    /// </summary>
    private Func<CrossPromoAdUnit, CrossPromoAdController?>? GetAdController;
    private ZephylConfigNode? configNode;
    private string idfa = NoIdfa;
    private string? idfv;
    /// <summary>
    /// Goes into the payload and is compared with the app id of each parsed answer; Query sends
    /// nothing while it is null or empty.
    /// </summary>
    private string? appId;
    private IConsentService? _consent;
    /// <summary>
    /// Null until Query starts the matching request; Pending counts a null task as finished.
    /// </summary>
    private Task? _banners, _videos;
    /// <summary>
    /// Cancelled for good by Deinitialize: a query made afterwards would pass on a token already
    /// cancelled, so a source serves one lifetime.
    /// </summary>
    private readonly CancellationTokenSource _stop = new();

    public ZephylConfigNode? Config => configNode;

    /// <summary>The requests under way (tests wait on them).</summary>
    internal Task Pending => Task.WhenAll(_banners ?? Task.CompletedTask, _videos ?? Task.CompletedTask);

    /// <summary>
    /// The fields are filled before consent is looked at, because a granted or denied status leads
    /// straight into Query, which reads them.
    /// </summary>
    public void Initialize(Func<CrossPromoAdUnit, CrossPromoAdController?> getAdController, ZephylConfigNode config)
    {
        GetAdController = getAdController;
        configNode = config;
        appId = config.applicationIdentifier;
        idfv = null;
        _consent = ConsentService.Instance;
        if (_consent is null)
        {
            Nimbral.Log.Warning("[zephyl] Consent Service implementation is not available in project. App might be liable for using IDFA w/o consent.");
            RequestAdvertisingId();
            return;
        }
        ActOnConsent(_consent.GetConsentStatus(ConsentType.AdvertisingIdentifier));
    }

    /// <summary>
    /// Removing a handler that was not added does nothing, so this works whether consent was still
    /// awaited or already decided. Cancelling the token then reaches whatever requests are under
    /// way.
    /// </summary>
    public void Deinitialize()
    {
        if (_consent is not null) _consent.ConsentStatusChanged -= HandleConsentChanged;
        _stop.Cancel();
    }

    /// <summary>
    /// Reached only once _consent is set, from Initialize or from the service's own event, which is
    /// what the `!` relies on. Unknown merely subscribes; HandleConsentChanged comes back here with
    /// the decided status.
    /// </summary>
    private void ActOnConsent(ConsentStatus status)
    {
        switch (status)
        {
            case ConsentStatus.Unknown: _consent!.ConsentStatusChanged += HandleConsentChanged; break;
            case ConsentStatus.Granted: RequestAdvertisingId(); break;
            // A refusal still asks for campaigns, but skips RequestAdvertisingId, so idfa keeps
            // its initial NoIdfa.
            case ConsentStatus.Denied: Query(); break;
            default: throw new ArgumentOutOfRangeException(nameof(status), status, "unknown consent status");
        }
    }

    /// <summary>
    /// Unsubscribes before acting, so one decision starts one round of requests. For example,
    /// Unknown and changes of other consent types are passed over and the handler stays on; the
    /// first Granted or Denied removes it and queries.
    /// </summary>
    private void HandleConsentChanged(ConsentType type, ConsentStatus status)
    {
        if (type != ConsentType.AdvertisingIdentifier || status == ConsentStatus.Unknown) return;
        _consent!.ConsentStatusChanged -= HandleConsentChanged;
        ActOnConsent(status);
    }

    private void RequestAdvertisingId()
    {
        var id = AdvertisingIdentifier.Value;
        idfa = string.IsNullOrEmpty(id) ? NoIdfa : id;
        Query();
    }

    /// <summary>
    /// Returns early without an app id or an acceptable service address; no task is started then
    /// and the controllers keep the entries they have.
    /// </summary>
    private void Query()
    {
        if (string.IsNullOrEmpty(appId))
        {
            Nimbral.Log.Warning("[zephyl] App Id is not set in Zephyl Config Node. Won't query service for ads.");
            return;
        }
        var config = configNode!;
        if (string.IsNullOrWhiteSpace(config.serviceUrl) || !ServiceHttp.TryParseSecure(config.serviceUrl, out var baseUri))
        {
            Nimbral.Log.Info("[zephyl] No campaign service is set; cross-promotion waits for campaigns.");
            return;
        }
        // Serialized once, so both requests carry the same text and the workers need not read idfa
        // or idfv.
        var body = JsonSerializer.Serialize(new PayloadBase { idfa = idfa, idfv = idfv, appId = appId }, ZephylJson.Default.PayloadBase);
        var timeout = PublisherServices.RequestTimeout;
        var max = PublisherServices.MaxAnswerBytes;
        // everything engine-bound is read here, on the main thread; the requests touch none of it
        var client = ServiceHttp.NoRedirectClient;
        // The two requests run independently: either flag can be off, and a failure in one leaves
        // the other running. The tasks are kept so that Pending can wait for them.
        if (config.queryForBanners) _banners = Task.Run(() => Request(client, CrossPromoAdUnit.Banner, PublisherServices.Combine(baseUri, "api/banners"), body, timeout, max));
        if (config.queryForEmbeddedSquare) _videos = Task.Run(() => Request(client, CrossPromoAdUnit.EmbeddedSquare, PublisherServices.Combine(baseUri, "api/videos"), body, timeout, max));
    }

    // runs on a worker thread from start to end
    private async Task Request(HttpClient client, CrossPromoAdUnit unit, Uri uri, string payload, TimeSpan timeout, long maxBytes)
    {
        ServiceAnswer answer;
        // A failed send is logged and ends this request here, so Handle only sees an answer that
        // was really received and the controller's list stays as it was.
        try
        {
            answer = await ServiceHttp.SendJsonAsync(client, uri, payload, timeout, maxBytes, _stop.Token).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Nimbral.Log.ErrorFormat("[zephyl] {0} request failed with unknown reason (response is null)", unit);
            Nimbral.Log.Warning($"[zephyl] {unit} request to {uri}: {(e is OperationCanceledException ? "timed out" : e.Message)}");
            return;
        }
        try { Handle(unit, answer, payload); }
        catch (Exception)
        {
            // logged where it happened; one broken answer ends only its own request
        }
    }

    /// <summary>
    /// Only status 200 has its body parsed for campaigns. The other statuses are just logged, so
    /// earlier entries remain in the controller.
    /// </summary>
    internal void Handle(CrossPromoAdUnit unit, ServiceAnswer answer, string payload)
    {
        switch (answer.Status)
        {
            case 200:
                Nimbral.Log.InfoFormat("[zephyl] Successfully retrieved waterfall data for {0}!", unit);
                try
                {
                    if (unit == CrossPromoAdUnit.EmbeddedSquare) ProcessVideos(answer.Body);
                    else ProcessBanners(answer.Body);
                }
                catch (Exception e)
                {
                    Nimbral.Log.ErrorFormat("[zephyl] Exception while reading response body\n{0}", e.Message);
                    // Rethrown so that a caller of Handle learns of the failure; Request catches
                    // it, which keeps the task from faulting.
                    throw;
                }
                break;
            case 400: Nimbral.Log.ErrorFormat("[zephyl] {0} request returned HTTP 400 Bad Request for payload: {1}", unit, payload); break;
            case 204: Nimbral.Log.InfoFormat("[zephyl] {0} request was successful, but no content is available for this app", unit); break;
            default: Nimbral.Log.ErrorFormat("[zephyl] Service responded with unsupported code for {0}: ({1})\n{2}", unit, answer.Status, Clip(answer.Body)); break;
        }
    }

    /// <summary>
    /// Keeps a long answer from flooding the log: 500 characters pass unchanged, while 600 become
    /// the first 500 and an ellipsis.
    /// </summary>
    private static string Clip(string text) => text.Length <= 500 ? text : text[..500] + "…";

    /// <summary>
    /// Reads, checks and converts a video answer. A body of JSON `null` gives a null response and
    /// is only warned about, whereas malformed JSON throws and is logged by Handle.
    /// </summary>
    private void ProcessVideos(string body)
    {
        var response = JsonSerializer.Deserialize(body, ZephylJson.Default.EmbeddedSquareResponse);
        if (response is null) { Nimbral.Log.Warning("[zephyl] Response was successful, but the response body is null!"); return; }
        // A different app id is only warned about and the entries are still used; a wrong
        // contentType below rejects the whole answer.
        if (response.appId != appId) Nimbral.Log.WarningFormat("[zephyl] Response has a different app id than queried!. Queried: `{0}` Got: `{1}`", appId, response.appId);
        if (response.contentType != "default")
        {
            Nimbral.Log.ErrorFormat("[zephyl] Response body has an incompatible type. Expected `default`, got `{0}`. Rejecting response.", response.contentType);
            return;
        }
        // The pattern fails for a missing queue as well as an empty one, so neither overwrites the
        // controller's entries.
        if (response.queue is not { Count: > 0 } queue) { Nimbral.Log.Warning("[zephyl] Response was successful, but the queue is empty!"); return; }
        var entries = new List<WaterfallEntry>(queue.Count);
        foreach (var q in queue)
        {
            // JSON arrays may hold nulls despite the list's type: `[null, {…}]` gives one entry,
            // and `[null]` gives an empty list that clears the controller.
            if (q is null) continue;
            var asset = q.assetUrl ?? "";
            // The asset address is passed twice, under the `video` key that
            // ZephylVideoAdController looks for and as creationId; the service's appType fills
            // mediaType.
            entries.Add(new WaterfallEntry(q.appId ?? "", "default", null, new Dictionary<string, string> { ["video"] = asset },
                q.clickUrl ?? "", q.displayName ?? "", asset, q.appType ?? ""));
        }
        Give(CrossPromoAdUnit.EmbeddedSquare, entries);
    }

    /// <summary>
    /// Follows the same steps as ProcessVideos, but expects `banner` as contentType and takes
    /// hostAsset from the configuration.
    /// </summary>
    private void ProcessBanners(string body)
    {
        var response = JsonSerializer.Deserialize(body, ZephylJson.Default.BannersResponse);
        if (response is null) { Nimbral.Log.Warning("[zephyl] Banner response was successful, but the response body is null!"); return; }
        if (response.appId != appId) Nimbral.Log.WarningFormat("[zephyl] Banner response has a different app id than queried!. Queried: `{0}` Got: `{1}`", appId, response.appId);
        if (response.contentType != "banner")
        {
            Nimbral.Log.ErrorFormat("[zephyl] Banner response body has an incompatible type. Expected `banner`, got `{0}`. Rejecting response.", response.contentType);
            return;
        }
        if (response.queue is not { Count: > 0 } queue) { Nimbral.Log.Warning("[zephyl] Response was successful, but the queue is empty!"); return; }
        var entries = new List<WaterfallEntry>(queue.Count);
        foreach (var q in queue)
        {
            if (q is null) continue;
            // The constant width of 1080 is above 700, so the big banner is taken; if its address
            // is missing the result is an empty string, not the small banner.
            var asset = (SupportedBannerWidth > 700 ? q.assets?.bigBannerUrl : q.assets?.smallBannerUrl) ?? "";
            // Banners also store their address under the `video` key, so code reading
            // contentAssetsUrl must use that key for both units.
            entries.Add(new WaterfallEntry(q.appId ?? "", "default", configNode?.bannerHtmlContainer, new Dictionary<string, string> { ["video"] = asset },
                q.clickUrl ?? "", q.displayName ?? "", asset, q.appType ?? ""));
        }
        Give(CrossPromoAdUnit.Banner, entries);
    }

    /// <summary>
    /// Runs on the worker thread. SetWaterfalls copies the list under its lock and restarts at the
    /// first campaign, so the new entries replace the old ones rather than joining them.
    /// </summary>
    private void Give(CrossPromoAdUnit unit, List<WaterfallEntry> entries)
    {
        var controller = GetAdController?.Invoke(unit);
        if (controller is null) { Nimbral.Log.Error("[zephyl] Could not communicate with Ad Controller to set waterfalls data"); return; }
        controller.SetWaterfalls(entries);
    }
}
