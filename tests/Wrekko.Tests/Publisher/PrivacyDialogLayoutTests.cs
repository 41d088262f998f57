/*
 * Runs the game headless through GameFixture until the consent dialog is open on two questions,
 * then checks both its geometry and the answers it records. Both tests start from that state and
 * hand the dialog to AssertFits, which compares the rectangle of the card with those of its
 * buttons. After each answer or click the tests step the host before they look at the dialog
 * again, so the new state has had a frame to take effect.
 */
using Wrekko.Engine.UI;
using Wrekko.Game.Platform;
using Wrekko.Game.Presentation;
using Wrekko.Game.Services;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.Publisher;

public class PrivacyDialogLayoutTests
{
    /// <summary>
    /// Half a unit of slack on each side absorbs rounding: with an outer left edge at 10, an inner
    /// one at 9.6 still counts as inside and one at 9.4 does not.
    /// </summary>
    private static bool Inside(UIRect outer, UIRect inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Max.X <= outer.Max.X + 0.5f && inner.Max.Y <= outer.Max.Y + 0.5f;

    private static float CardHeight(PrivacyDialog d) => d.Transform.Find("Card")!.GameObject.GetComponent<RectTransform>()!.Rect.Height;

    /// <summary>Every open question lies on the card, and the card ends under the last one.</summary>
    private static void AssertFits(PrivacyDialog dialog)
    {
        var card = dialog.Transform.Find("Card")!.GameObject.GetComponent<RectTransform>()!.Rect;
        var buttons = new List<Button>();
        dialog.GameObject.GetComponentsInChildren(buttons);
        // Two buttons belong to each open question, so a row left behind by an answered one fails
        // here, before any geometry is compared.
        Assert.Equal(dialog.Pending.Count * 2, buttons.Count);
        // With no buttons this stays at its huge start value and the last check fails, so an empty
        // dialog cannot pass as one that fits.
        float lowest = float.MaxValue;
        foreach (var b in buttons)
        {
            var r = b.GetComponent<RectTransform>()!.Rect;
            Assert.True(Inside(card, r), $"{b.Name} at {r} is off the card {card}");
            lowest = MathF.Min(lowest, r.Y); // canvas y grows upwards
        }
        // The gap runs from the card's bottom edge up to the lowest button's bottom edge. Below 0
        // the button hangs out of the card; at 120 or more the card is too tall for its rows.
        Assert.True(lowest - card.Y is >= 0f and < 120f, $"card {card}, lowest button edge {lowest}");
    }

    [Fact]
    public void The_card_keeps_to_the_questions_still_open()
    {
        using var g = new GameFixture(askConsent: true);
        Assert.True(g.Host.RunUntil(() => PrivacyDialog.Current is { IsOpen: true, Pending.Count: 2 }, 900), "both questions never showed");
        var dialog = PrivacyDialog.Current!;
        g.Host.Step();
        AssertFits(dialog);
        float both = CardHeight(dialog);

        var first = dialog.Pending[0];
        dialog.Answer(first, true);
        g.Host.Step();

        Assert.True(dialog.IsOpen);
        AssertFits(dialog);
        // One question fewer must take more than 300 units off the card: from 900, say, it has to
        // end below 600.
        Assert.True(CardHeight(dialog) < both - 300f, $"the card kept {CardHeight(dialog)} of {both}");
    }

    [Fact]
    public void The_settings_privacy_button_asks_again_and_the_new_answer_is_kept_and_heard()
    {
        using var g = new GameFixture(askConsent: true);
        Assert.True(g.Host.RunUntil(() => PrivacyDialog.Current is { IsOpen: true, Pending.Count: 2 }, 900), "both questions never showed");
        PrivacyDialog.Current!.AcceptAll();
        g.Host.RunSeconds(1f);
        var consent = (DesktopConsentService)ConsentService.Instance!;
        Assert.Equal(ConsentStatus.Granted, consent.GetConsentStatus(ConsentType.Analytics));
        // Subscribed only after the first grant has been checked, so the list holds just the
        // changes of the second round.
        var heard = new List<(ConsentType, ConsentStatus)>();
        consent.ConsentStatusChanged += (t, st) => heard.Add((t, st));

        var settings = new List<SettingsPanel>();
        foreach (var root in Wrekko.Engine.Scenes.SceneManager.ActiveScene.RootObjects) root.GetComponentsInChildren(settings, includeInactive: true);
        settings[0].Open();
        g.Host.RunSeconds(1f);
        var privacy = new List<Button>();
        // Only active buttons are collected, and Single below throws unless exactly one of them is
        // named Privacy.
        settings[0].GameObject.GetComponentsInChildren(privacy, includeInactive: false);
        privacy.Single(b => b.Name == "Privacy").Click();
        g.Host.Step();

        var dialog = PrivacyDialog.Current;
        Assert.True(dialog is { IsOpen: true, Pending.Count: 2 }, "the dialog did not open again on both questions");
        AssertFits(dialog!);
        // the answer given before shows: framed, and named in the past
        var texts = new List<Text>();
        dialog!.GameObject.GetComponentsInChildren(texts);
        // Finds a caption by its place in the tree: Caption("Analytics", "Accept") is the text
        // whose parent is Accept and whose grandparent is Analytics. A missing or doubled text
        // makes Single throw.
        string Caption(string row, string button) => texts.Single(t => t.Transform.Parent?.GameObject.Name == button && t.Transform.Parent.Parent?.GameObject.Name == row).Value;
        foreach (var row in new[] { "Analytics", "AdvertisingIdentifier" })
        {
            Assert.Equal(Localization.Get("privacy_accepted"), Caption(row, "Accept"));
            Assert.Equal(Localization.Get("privacy_decline"), Caption(row, "Decline"));
        }
        var frames = new List<RectTransform>();
        dialog.GameObject.GetComponentsInChildren(frames);
        Assert.Equal(2, frames.Count(f => f.GameObject.Name == "Chosen"));
        // Analytics turns from granted to denied while the other answer stays granted, which shows
        // that each question is stored by itself and that an old answer can be overwritten.
        dialog!.Answer(ConsentType.Analytics, false);
        dialog.Answer(ConsentType.AdvertisingIdentifier, true);
        g.Host.Step();
        Assert.False(dialog.IsOpen);
        Assert.Equal(ConsentStatus.Denied, consent.GetConsentStatus(ConsentType.Analytics));
        Assert.Equal(ConsentStatus.Granted, consent.GetConsentStatus(ConsentType.AdvertisingIdentifier));
        Assert.Contains((ConsentType.Analytics, ConsentStatus.Denied), heard);
    }
}
