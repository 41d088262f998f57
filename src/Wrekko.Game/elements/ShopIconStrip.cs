using Wrekko.Engine.Core;
using Wrekko.Engine.UI;
using Wrekko.Game.Session;

namespace Wrekko.Game.Elements;

/// <summary>
/// A row of icons around the browsed element of a tab (drawn from each element's model): owned ones marked,
/// the browsed one framed, a tap browses to that one.
/// </summary>
public sealed class ShopIconStrip : Component
{
    public PanelManagerForSpecificElements? manager;
    public ElementIconView[] icons = Array.Empty<ElementIconView>();
    public Image?[] frames = Array.Empty<Image?>();
    public GameObject?[] ownedMarks = Array.Empty<GameObject?>();
    public Color frameColor = Color.Hex("#3a4a68"), browsedColor = Color.Hex("#ffb703");

    private readonly List<int> _shownIndex = new();
    private PanelManagerForSpecificElements? _subscribed;

    protected override void Start()
    {
        _subscribed = manager;
        if (_subscribed is not null) _subscribed.IndexOfSkinChanged += Refresh;
        for (int i = 0; i < frames.Length; i++)
        {
            int slot = i;
            if (frames[i]?.GetComponent<Button>() is { } b) b.OnClick += () => Tap(slot);
        }
        // the tab may open long after its elements were collected
        if (manager is { ready: true, Browsed: { } e }) Refresh(e);
    }

    protected override void OnEnable()
    {
        if (manager is { ready: true, Browsed: { } e }) Refresh(e);
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null) _subscribed.IndexOfSkinChanged -= Refresh;
        _subscribed = null;
    }

    private void Tap(int slot)
    {
        if (manager is null || slot >= _shownIndex.Count || _shownIndex[slot] < 0) return;
        GameManager.Instance?.ClickMenuButton();
        manager.ShowIndex(_shownIndex[slot]);
    }

    public void Refresh(Element _)
    {
        _shownIndex.Clear();
        if (manager is null) return;
        int n = manager.skinsArray.Count, slots = icons.Length;
        // the browsed element sits in the middle; fewer elements than slots show once each
        int first = n <= slots ? 0 : manager.indexOfSkins - slots / 2;
        int offset = n <= slots ? (slots - n) / 2 : 0;
        for (int i = 0; i < slots; i++)
        {
            int k = i - offset;
            int idx = n == 0 || k < 0 || (n <= slots && k >= n) ? -1 : ((first + k) % n + n) % n;
            _shownIndex.Add(idx);
            var e = idx >= 0 ? manager.skinsArray[idx] : null;
            icons[i].GameObject.SetActive(e is not null);
            icons[i].Show(e?.GetElementIcon());
            if (i < frames.Length && frames[i] is { } f)
            {
                f.GameObject.SetActive(e is not null);
                f.Color = idx == manager.indexOfSkins ? browsedColor : frameColor;
            }
            if (i < ownedMarks.Length) ownedMarks[i]?.SetActive(e is not null && e.IsElementAvailable());
        }
    }
}
