using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Time;
using Wrekko.Engine.UI;
using Wrekko.Game.Services;

namespace Wrekko.Game.Platform;

/// <summary>
/// A strip at the top of the screen that tells the player when progress is not being saved: the save file is
/// read-only, could not be read and was set aside, is held by another running copy, or writes have started to fail.
/// It goes away after a while or when tapped, and comes back if writing fails later.
/// </summary>
public sealed class SaveStatusNotice : Component
{
    public const int SortOrder = 1200;
    /// <summary>Seconds (real time) the strip stays up.</summary>
    public const float ShowSeconds = 8f;

    private SqlitePreferences? _store;
    private Text _title = null!, _detail = null!;
    private LocalisedLabel _titleKey = null!, _detailKey = null!;
    private GameObject _strip = null!;
    private float _hideAt;
    private bool _writeFailingShown;

    public static SaveStatusNotice? Current { get => CurrentLocal.Value; private set => CurrentLocal.Value = value; }
    private static readonly EngineLocal<SaveStatusNotice?> CurrentLocal = new();

    /// <summary>The detail text's key while the strip is up; null when it is not.</summary>
    public string? ShownKey => _strip is not null && _strip.ActiveSelf ? _detailKey.Key : null;

    /// <summary>The key that explains <paramref name="status"/> to the player; null when there is nothing to say.</summary>
    public static string? KeyFor(PreferencesStatus status) => status switch
    {
        PreferencesStatus.ReadOnly => "save_read_only",
        PreferencesStatus.Recovered => "save_recovered",
        PreferencesStatus.InUseElsewhere => "save_other_copy",
        PreferencesStatus.MemoryOnly => "save_unavailable",
        _ => null,
    };

    /// <summary>Puts the notice up for this engine's store when the store has something to say, now or later.</summary>
    public static SaveStatusNotice? Install(GameEngine engine)
    {
        if (engine.Preferences is not SqlitePreferences store) return null;
        var root = UiFactory.Canvas("SaveStatusNotice", SortOrder);
        var strip = UiFactory.Panel(root, "Strip", new Color(0.55f, 0.12f, 0.1f, 0.94f), new(0f, 1f), new(1f, 1f), new(0, -150), new(-40, 260));
        strip.Shape = ImageShape.Rounded;
        var title = UiFactory.Label(strip.GameObject, "Title", "save_title", 48f, new(0, 62), new(980, 70), bold: true);
        var detail = UiFactory.Label(strip.GameObject, "Detail", "save_unavailable", 36f, new(0, -40), new(980, 130));
        var notice = root.AddComponent<SaveStatusNotice>();
        notice._store = store;
        notice._strip = strip.GameObject;
        notice._title = title;
        notice._detail = detail;
        notice._titleKey = title.GetComponent<LocalisedLabel>()!;
        notice._detailKey = detail.GetComponent<LocalisedLabel>()!;
        // tapping the strip puts it away
        strip.GameObject.AddComponent<Button>().OnClick += notice.Hide;
        strip.GameObject.SetActive(false);
        if (KeyFor(store.Status) is { } key) notice.Show(store.Status == PreferencesStatus.Recovered ? "save_recovered_title" : "save_title", key);
        return notice;
    }

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
    }

    protected override void Update()
    {
        if (_store is null) return;
        if (_store.WriteFailing && !_writeFailingShown)
        {
            _writeFailingShown = true;
            Show("save_title", "save_write_failing");
        }
        else if (!_store.WriteFailing) _writeFailingShown = false;
        if (_strip.ActiveSelf && Time.RealtimeSinceStartup >= _hideAt) Hide();
    }

    private void Show(string titleKey, string detailKey)
    {
        _titleKey.Key = titleKey;
        _detailKey.Key = detailKey;
        _title.Color = Color.White;
        _detail.Color = new Color(1f, 0.92f, 0.88f, 1f);
        _hideAt = Time.RealtimeSinceStartup + ShowSeconds;
        _strip.SetActive(true);
        // the same words in the log, for a player (or a script) without a window
        Log.Info($"Notice: {_title.Value}: {_detail.Value}");
    }

    public void Hide() => _strip.SetActive(false);
}
