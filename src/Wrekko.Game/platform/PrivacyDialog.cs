using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.UI;
using Wrekko.Game.Services;

namespace Wrekko.Game.Platform;

/// <summary>
/// The privacy dialog: one question per consent type with accept and decline buttons. It closes when every question
/// is answered. Bots and tests answer through <see cref="Answer"/>, <see cref="AcceptAll"/> and <see cref="DeclineAll"/>.
/// </summary>
public sealed class PrivacyDialog : Component
{
    public const int SortOrder = 1100;
    private const float RowHeight = 380f;
    // card space above the questions (title and intro) and below them
    private const float HeaderHeight = 320f, FooterHeight = 70f;
    // the card's top edge above the screen's centre
    private const float CardTop = 650f;

    private DesktopConsentService _service = null!;
    private GameObject _rows = null!;
    private RectTransform _card = null!, _title = null!, _intro = null!;
    private readonly List<(ConsentType Type, GameObject Row)> _questions = new();

    public static PrivacyDialog? Current { get => CurrentLocal.Value; private set => CurrentLocal.Value = value; }
    private static readonly EngineLocal<PrivacyDialog?> CurrentLocal = new();

    public bool IsOpen => !IsDestroyed && GameObject.ActiveSelf && _questions.Count > 0;

    /// <summary>The types still waiting for an answer, in the order asked.</summary>
    public IReadOnlyList<ConsentType> Pending => _questions.Select(q => q.Type).ToList();

    internal static PrivacyDialog Create(DesktopConsentService service)
    {
        var root = UiFactory.Canvas("PrivacyDialog", SortOrder);
        UiFactory.Panel(root, "Dimmer", new Color(0, 0, 0, 0.75f), UiFactory.Zero, UiFactory.One, Vector2.Zero, Vector2.Zero);
        var card = UiFactory.Panel(root, "Card", new Color(0.96f, 0.96f, 0.98f, 1f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(960, 1300));
        card.Shape = ImageShape.Rounded;
        var title = UiFactory.Label(card.GameObject, "Title", "privacy_title", 72f, new(0, 540), new(900, 120), bold: true);
        title.Color = new Color(0.1f, 0.1f, 0.15f, 1f);
        var intro = UiFactory.Label(card.GameObject, "Intro", "privacy_intro", 40f, new(0, 420), new(880, 140));
        intro.Color = new Color(0.2f, 0.2f, 0.25f, 1f);
        var rows = UiFactory.Rect(card.GameObject, "Questions", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -90), new(900, 840));
        var dialog = root.AddComponent<PrivacyDialog>();
        dialog._service = service;
        dialog._rows = rows.GameObject;
        dialog._card = card.GetComponent<RectTransform>()!;
        dialog._title = title.GetComponent<RectTransform>()!;
        dialog._intro = intro.GetComponent<RectTransform>()!;
        return dialog;
    }

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
    }

    internal void AddQuestion(ConsentType type)
    {
        if (_questions.Any(q => q.Type == type)) return;
        var name = type.ToString();
        var key = "privacy_" + name.ToLowerInvariant();
        var y = -RowHeight * _questions.Count;
        var row = UiFactory.Rect(_rows, name, new(0.5f, 1f), new(0.5f, 1f), new(0, y - RowHeight * 0.5f), new(900, RowHeight)).GameObject;
        var caption = UiFactory.Label(row, "Caption", key, 52f, new(0, 120), new(880, 80), bold: true);
        caption.Color = new Color(0.1f, 0.1f, 0.15f, 1f);
        var detail = UiFactory.Label(row, "Detail", key + "_detail", 36f, new(0, 30), new(880, 100));
        detail.Color = new Color(0.25f, 0.25f, 0.3f, 1f);
        // asked again from the settings, the answer given before is framed and named in the past, so keeping it is
        // one tap on the button that says so
        var before = _service.GetConsentStatus(type);
        if (before is ConsentStatus.Granted or ConsentStatus.Denied)
        {
            var frame = UiFactory.Panel(row, "Chosen", new Color(0.1f, 0.1f, 0.15f, 1f), new(0.5f, 0.5f), new(0.5f, 0.5f),
                new(before == ConsentStatus.Granted ? -220 : 220, -100), new(424, 154));
            frame.Shape = ImageShape.Rounded;
            frame.RaycastTarget = false;
        }
        var accept = UiFactory.Button(row, "Accept", "privacy_accept", new Color(0.2f, 0.7f, 0.3f, 1f), new(-220, -100), new(400, 130), () => Answer(type, true));
        var decline = UiFactory.Button(row, "Decline", "privacy_decline", new Color(0.55f, 0.55f, 0.6f, 1f), new(220, -100), new(400, 130), () => Answer(type, false));
        if (before == ConsentStatus.Granted) Rename(accept, "privacy_accepted");
        if (before == ConsentStatus.Denied) Rename(decline, "privacy_declined");
        _questions.Add((type, row));
        FitCard();
        GameObject.SetActive(true);
    }

    private static void Rename(Button button, string key)
    {
        if (button.Transform.Find("Caption")?.GameObject.GetComponent<LocalisedLabel>() is { } label) label.Key = key;
    }

    /// <summary>Answers one question; the dialog closes once none is left.</summary>
    public void Answer(ConsentType type, bool granted)
    {
        int at = _questions.FindIndex(q => q.Type == type);
        if (at < 0) return;
        var row = _questions[at].Row;
        _questions.RemoveAt(at);
        GameObject.Destroy(row);
        for (int i = at; i < _questions.Count; i++)
        {
            var rt = _questions[i].Row.GetComponent<RectTransform>()!;
            rt.AnchoredPosition = new(0, -RowHeight * i - RowHeight * 0.5f);
        }
        if (_questions.Count == 0) GameObject.SetActive(false);
        else FitCard();
        _service.Decide(type, granted ? ConsentStatus.Granted : ConsentStatus.Denied);
        if (_questions.Count == 0 && !IsDestroyed) GameObject.Destroy(GameObject);
    }

    /// <summary>
    /// The card is as tall as the questions still open, so an answered one leaves no empty space. Its top stays put,
    /// and with it every button still to press.
    /// </summary>
    private void FitCard()
    {
        float rows = RowHeight * _questions.Count;
        float height = HeaderHeight + rows + FooterHeight, top = height * 0.5f;
        _card.SizeDelta = new(960, height);
        _card.AnchoredPosition = new(0, CardTop - top);
        _title.AnchoredPosition = new(0, top - 110f);
        _intro.AnchoredPosition = new(0, top - 230f);
        var list = _rows.GetComponent<RectTransform>()!;
        list.AnchoredPosition = new(0, top - HeaderHeight - rows * 0.5f);
        list.SizeDelta = new(900, rows);
    }

    public void AcceptAll() { foreach (var t in Pending) Answer(t, true); }
    public void DeclineAll() { foreach (var t in Pending) Answer(t, false); }
}
