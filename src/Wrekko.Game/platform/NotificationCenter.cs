using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Time;
using Wrekko.Engine.UI;
using Wrekko.Game.Scenes;
using Wrekko.Game.Session;

namespace Wrekko.Game.Platform;

/// <summary>
/// Shows scheduled notifications: through the desktop's notification service when one falls due while the game
/// runs behind other windows, and as a notice at the top of the game when it fell due while the game was closed,
/// while the player is looking, or when the desktop has no notification service. Lives across scene loads.
/// </summary>
public sealed class NotificationCenter : Component
{
    public static NotificationCenter? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<NotificationCenter?> InstanceLocal = new();

    /// <summary>Seconds of unfocused play between looks at the schedule.</summary>
    public float checkInterval = 1f;
    /// <summary>Seconds a notice stays up while the player can see it.</summary>
    public float noticeSeconds = 6f;

    public Text? noticeTitle, noticeText;
    public RectTransform? noticeRect;

    /// <summary>The notice waiting to be shown, or being shown.</summary>
    public LocalNotification? Notice { get; private set; }
    /// <summary>Notifications handed to the desktop's service (for the report and tests).</summary>
    public int SentToDesktop { get; private set; }

    private float _sinceCheck, _shownFor;
    private bool _missingLogged;

    protected override void Awake()
    {
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        BuildNotice();
        // fell due while the game was closed: the player sees it now, in the game
        if (LocalNotifications.TakeDue(LocalTime.Now) is { } n && LocalNotifications.Enabled) Notice = n;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        var engine = GameEngine.Current;
        bool focused = engine is not null && !engine.IsPaused;
        _sinceCheck += Time.UnscaledDeltaTime;
        if (_sinceCheck >= checkInterval)
        {
            _sinceCheck = 0f;
            Check(focused);
        }
        ShowNotice(focused);
    }

    private void Check(bool focused)
    {
        if (LocalNotifications.TakeDue(LocalTime.Now) is not { } n) return;
        if (!LocalNotifications.Enabled) return;
        if (!focused && Deliver(n)) return;
        Notice = n;
        _shownFor = 0f;
    }

    /// <summary>Hands the notification to the desktop; false when the game must show it itself.</summary>
    private bool Deliver(LocalNotification n)
    {
        var presenter = LocalNotifications.Presenter;
        if (presenter is not null && presenter(n))
        {
            SentToDesktop++;
            return true;
        }
        if (presenter is not null && !_missingLogged)
        {
            _missingLogged = true;
            Log.Info("the desktop shows no notifications (notify-send is missing); they appear in the game instead");
        }
        return false;
    }

    private void ShowNotice(bool focused)
    {
        bool show = Notice is not null && GameManager.Instance is not null;
        if (show && focused)
        {
            _shownFor += Time.UnscaledDeltaTime;
            if (_shownFor >= noticeSeconds) { Notice = null; show = false; }
        }
        if (noticeRect is null) return;
        if (show && noticeTitle is not null && noticeText is not null)
        {
            noticeTitle.Value = Notice!.Title;
            noticeText.Value = Notice.Text;
        }
        noticeRect.LocalScale = show ? Vector3.One : Vector3.Zero;
    }

    /// <summary>Dismisses the notice (a tap on it).</summary>
    public void Dismiss() => Notice = null;

    private void BuildNotice()
    {
        var canvas = Ui.Canvas("NotificationCanvas", sortOrder: 45);
        GameObject.DontDestroyOnLoad(canvas);
        var card = Ui.Rect("Notice", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(0, -215), new Vector2(1000, 190));
        Ui.Image(card, Ui.Panel).CornerRadius = 36f;
        var bar = Ui.Rect("NoticeMark", card.Transform, new Vector2(0f, 0.5f), new Vector2(46, 0), new Vector2(44, 44));
        Ui.Image(bar, Ui.Accent, ImageShape.Circle, raycast: false);
        noticeTitle = Ui.Label(card.Transform, "NoticeTitle", "", new Vector2(0.5f, 1f), new Vector2(30, -50), new Vector2(880, 64), 50f, Ui.Accent, localise: false);
        noticeText = Ui.Label(card.Transform, "NoticeText", "", new Vector2(0.5f, 0f), new Vector2(30, 60), new Vector2(880, 90), 36f, bold: false, localise: false);
        card.GameObject.AddComponent<Button>().OnClick += Dismiss;
        noticeRect = card;
        card.LocalScale = Vector3.Zero;
    }
}
