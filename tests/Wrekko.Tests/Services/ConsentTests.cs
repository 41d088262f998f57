using Wrekko.Engine.Prefs;
using Wrekko.Engine.UI;
using Wrekko.Game.Platform;
using Wrekko.Game.Services;

namespace Wrekko.Tests.Services;

public class ConsentTests
{
    private sealed class ChangeLog : IDisposable
    {
        private readonly IConsentService _service;
        public readonly List<(ConsentType, ConsentStatus)> Seen = new();
        public ChangeLog(IConsentService service) { _service = service; _service.ConsentStatusChanged += On; }
        private void On(ConsentType t, ConsentStatus s) => Seen.Add((t, s));
        public void Dispose() => _service.ConsentStatusChanged -= On;
    }

    [Fact]
    public async Task A_decision_is_stored_raised_once_and_a_later_request_answers_at_once()
    {
        using var f = new ServicesFixture();
        using var changes = new ChangeLog(f.Consent);

        var task = f.Consent.AskForConsentAsync(ConsentType.Analytics | ConsentType.AdvertisingIdentifier);
        var dialog = f.Consent.Dialog!;
        Assert.Equal([ConsentType.Analytics, ConsentType.AdvertisingIdentifier], dialog.Pending);
        Assert.True(dialog.GetComponent<Canvas>()!.SortOrder > HouseAds.PromoSortOrder);

        dialog.Answer(ConsentType.Analytics, true);
        Assert.False(task.IsCompleted);
        dialog.Answer(ConsentType.AdvertisingIdentifier, false);

        Assert.True(task.IsCompletedSuccessfully);
        var result = await task;
        Assert.Null(result.Error);
        Assert.Equal([(ConsentType.Analytics, ConsentStatus.Granted), (ConsentType.AdvertisingIdentifier, ConsentStatus.Denied)], result.ConsentsStatuses);
        Assert.Equal([(ConsentType.Analytics, ConsentStatus.Granted), (ConsentType.AdvertisingIdentifier, ConsentStatus.Denied)], changes.Seen);
        Assert.Equal((int)ConsentStatus.Granted, f.Prefs.GetInt("consent_status_Analytics"));
        Assert.Equal((int)ConsentStatus.Denied, f.Prefs.GetInt("consent_status_AdvertisingIdentifier"));
        Assert.Null(f.Consent.Dialog);

        var again = f.Consent.AskForConsentAsync(ConsentType.AdvertisingIdentifier);
        Assert.True(again.IsCompletedSuccessfully);
        Assert.Equal([(ConsentType.AdvertisingIdentifier, ConsentStatus.Denied)], (await again).ConsentsStatuses);
        Assert.Null(f.Consent.Dialog);
        Assert.Equal(2, changes.Seen.Count);
    }

    [Fact]
    public void Stored_answers_are_read_back_without_raising_anything()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("consent_status_Analytics", (int)ConsentStatus.Denied);
        prefs.SetInt("consent_status_AdvertisingIdentifier", 77); // damaged: counts as not asked
        using var f = new ServicesFixture(prefs: prefs);
        using var changes = new ChangeLog(f.Consent);
        ORVEX.AskConsentAtStart = true;
        // no advertising-id variant: the start-up dialog asks for it itself
        RemoteConfigSources.ShippedFile = f.WriteFile("shipped.json", "{}");

        ORVEX.StartORVEX();

        Assert.Equal(ConsentStatus.Denied, f.Consent.GetConsentStatus(ConsentType.Analytics));
        Assert.Equal(ConsentStatus.Unknown, f.Consent.GetConsentStatus(ConsentType.AdvertisingIdentifier));
        Assert.Equal([ConsentType.AdvertisingIdentifier], f.Consent.Dialog!.Pending);
        Assert.Empty(changes.Seen);
    }

    [Fact]
    public void The_dialog_answers_through_its_buttons_and_merges_requests()
    {
        using var f = new ServicesFixture();
        using var changes = new ChangeLog(f.Consent);
        var first = f.Consent.AskForConsentAsync(ConsentType.Analytics | ConsentType.AdvertisingIdentifier);
        // the advertising prompt asks while the first-start dialog is still open: one dialog, one question
        var second = f.Consent.AskForConsentAsync(ConsentType.AdvertisingIdentifier);
        var dialog = f.Consent.Dialog!;
        Assert.Equal(2, dialog.Pending.Count);

        Button ButtonOf(string row, string name) =>
            dialog.GameObject.Transform.Find("Card")!.Find("Questions")!.Find(row)!.Find(name)!.GameObject.GetComponent<Button>()!;

        ButtonOf("AdvertisingIdentifier", "Accept").Click();
        Assert.True(second.IsCompletedSuccessfully);
        Assert.False(first.IsCompleted);
        ButtonOf("Analytics", "Decline").Click();
        Assert.True(first.IsCompletedSuccessfully);
        Assert.Equal([(ConsentType.AdvertisingIdentifier, ConsentStatus.Granted), (ConsentType.Analytics, ConsentStatus.Denied)], changes.Seen);
        f.Host.Step();
        Assert.True(dialog.IsDestroyed);
    }

    [Theory]
    [InlineData(ConsentStatus.Granted, ConsentStatus.Granted, ConsentStatus.Granted)]
    [InlineData(ConsentStatus.Granted, ConsentStatus.Denied, ConsentStatus.Denied)]
    [InlineData(ConsentStatus.Granted, ConsentStatus.Unknown, ConsentStatus.Unknown)]
    [InlineData(ConsentStatus.Unknown, ConsentStatus.Denied, ConsentStatus.Denied)]
    public void Several_types_at_once_are_granted_only_when_all_are(ConsentStatus analytics, ConsentStatus adId, ConsentStatus expected)
    {
        using var f = new ServicesFixture();
        if (analytics != ConsentStatus.Unknown) f.Consent.Decide(ConsentType.Analytics, analytics);
        if (adId != ConsentStatus.Unknown) f.Consent.Decide(ConsentType.AdvertisingIdentifier, adId);
        Assert.Equal(expected, f.Consent.GetConsentStatus(ConsentType.Analytics | ConsentType.AdvertisingIdentifier));
    }

    [Fact]
    public async Task Accept_all_answers_every_question_and_asking_for_nothing_is_an_error()
    {
        using var f = new ServicesFixture();
        var task = f.Consent.AskForConsentAsync(ConsentType.All);
        f.Consent.Dialog!.AcceptAll();
        Assert.True(task.IsCompletedSuccessfully);
        var result = await task;
        Assert.Equal(5, result.ConsentsStatuses.Count);
        Assert.All(result.ConsentsStatuses, p => Assert.Equal(ConsentStatus.Granted, p.Item2));
        Assert.NotNull((await f.Consent.AskForConsentAsync(ConsentType.None)).Error);
    }
}
