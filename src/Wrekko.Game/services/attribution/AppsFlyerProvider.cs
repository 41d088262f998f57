using System.Collections;
using Wrekko.Engine.Core;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Sequences;

namespace Wrekko.Game.Services.Attribution;

/// <summary>
/// Install attribution through the AppsFlyer-style client: where the install came from becomes the analytics user
/// property "ad_network" (and "campaign") and is kept as "ORVEX_ad_source". Without an answer within 10 s of real
/// time the source is "unknown"; a late answer still counts.
/// </summary>
public sealed class AppsFlyerProvider : Component
{
    public const string SourceKey = "ORVEX_ad_source";
    public const float ConversionTimeoutSeconds = 10f;

    public bool hasGdprConsent;
    public event Action? ReceivedConversionData;
    public bool HasConversionData { get; private set; }

    private string _appId = "";
    private Task<(string? Text, string? Error)>? _asking;
    private string? _uninstallToken;

    /// <summary>The push token given for uninstall tracking, if any.</summary>
    public string? UninstallToken => _uninstallToken;

    public void Initialize(string appId, string devKey)
    {
        Log.Info("START APPS FLYER INITIALIZE ");
        _appId = appId ?? "";
        _ = devKey; // the desktop client needs no developer key; kept for the real client's place
        _initialized = true;
        Ask();
        StartCoroutine(ConversionTimeout());
        // the desktop has no push service, so there is never a token to hand over
        Log.Info("END APPS FLYER INITIALIZE ");
    }

    public void ChangeConsent(bool b)
    {
        hasGdprConsent = b;
        // consent given after the start still lets the install be attributed, late answers count
        if (b && _initialized && !_asked) Ask();
    }

    private bool _initialized, _asked;

    private void Ask()
    {
        _asked = hasGdprConsent;
        _asking = AttributionClient.AskAsync("appsflyer", _appId, hasGdprConsent);
    }
    public void SetConsent(bool b) => hasGdprConsent = b;

    public void AttributeAndOpenStore(string appId, string campaign, Dictionary<string, string> parameters) =>
        onOpenStoreLinkGenerated($"{appId}?campaign={campaign}&{string.Join("&", parameters.Select(p => p.Key + "=" + p.Value))}");

    public void SetUninstallToken(string token) => _uninstallToken = token;

    private IEnumerator ConversionTimeout()
    {
        yield return WaitForSecondsRealtime.Of(ConversionTimeoutSeconds);
        if (!HasConversionData) onConversionDataFail("no answer within " + ConversionTimeoutSeconds + " s");
    }

    protected override void Update()
    {
        if (_asking is not { IsCompleted: true } done) return;
        _asking = null;
        var (text, error) = done.Result;
        if (text is not null) onConversionDataSuccess(text);
        else Log.Info("AppsFlyer: no conversion data (" + error + ")");
    }

    public void onConversionDataSuccess(string conversionData)
    {
        var map = AttributionClient.ParseMap(conversionData);
        if (map is not null)
        {
            if (map.TryGetValue("af_status", out var status))
            {
                var source = status == "Non-organic" && map.TryGetValue("media_source", out var media) ? media : "organic";
                AnalyticsService.SetUserProperty("ad_network", source);
                PlayerPrefs.SetString(SourceKey, source);
            }
            if (map.TryGetValue("campaign", out var campaign)) AnalyticsService.SetUserProperty("campaign", campaign);
        }
        else Log.Warning("AppsFlyer: conversion data is not a JSON object; ignored.");
        HasConversionData = true;
        ReceivedConversionData?.Invoke();
    }

    public void onConversionDataFail(string error)
    {
        Log.Info("AppsFlyer: conversion failed: " + error);
        AnalyticsService.SetUserProperty("ad_network", "unknown");
        HasConversionData = true;
        ReceivedConversionData?.Invoke();
    }

    public void onAppOpenAttribution(string data) => Log.Info("onAppOpenAttribution: " + data);
    public void onAppOpenAttributionFailure(string data) => Log.Info("onAppOpenAttributionFailure: " + data);
    public void onInviteLinkGenerated(string data) => Log.Info("onInviteLinkGenerated: " + data);
    public void onInviteLinkGeneratedFailure(string data) => Log.Info("onInviteLinkGeneratedFailure: " + data);
    public void onOpenStoreLinkGenerated(string data) => Log.Info("onOpenStoreLinkGenerated: " + data);
}
