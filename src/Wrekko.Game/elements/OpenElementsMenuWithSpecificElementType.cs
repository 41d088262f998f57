using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Game.Economy;
using Wrekko.Game.Presentation;
using Wrekko.Game.Session;

namespace Wrekko.Game.Elements;

/// <summary>Opens the shop from the main menu on one tab, and lights the menu's badge when something can be bought.</summary>
public sealed class OpenElementsMenuWithSpecificElementType : Component
{
    public static OpenElementsMenuWithSpecificElementType? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<OpenElementsMenuWithSpecificElementType?> InstanceLocal = new();

    public ElementType elementTypeToOpenPanel = ElementType.RagdollCostume;
    /// <summary>Hidden while the shop is open (the menu's read-outs under it).</summary>
    public GameObject? distanceButton;
    public GameObject? reminder;
    public GameObject? tapBoost;

    private Store? _store;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        _store = Store.instance;
        if (_store is not null)
        {
            _store.CoinsAmountChanged += HandleAmountChanged;
            _store.GemsAmountChanged += HandleAmountChanged;
        }
        RefreshReminder();
        StartCoroutine(RefreshWhenPriced());
    }

    // the tabs put the remote prices on the elements a second after the scene starts
    private System.Collections.IEnumerator RefreshWhenPriced()
    {
        while (CostumePanelManager.instance is { ready: false } || VehiclesPanelManager.instance is { ready: false }
               || GadgetPanelManager.instance is { ready: false })
            yield return null;
        RefreshReminder();
    }

    protected override void OnDestroy()
    {
        if (_store is not null)
        {
            _store.CoinsAmountChanged -= HandleAmountChanged;
            _store.GemsAmountChanged -= HandleAmountChanged;
        }
        if (instance == this) instance = null;
    }

    public void ChangeElementTypeToOpen(ElementType type) => elementTypeToOpenPanel = type;

    /// <summary>The menu button: dims to the shop camera and opens the chosen tab with the cut, a moment later.</summary>
    public void OpenPanelWithSpecificType()
    {
        tapBoost?.SetActive(false);
        var gm = GameManager.Instance;
        var ui = UIAnimationsManager.instance;
        if (gm is not null)
        {
            ui?.HidePanel(ui.menuAnim);
            GameManager.RequestCrossPromoHide();
        }
        if (Panels.instance is { } panels)
        {
            // the shop is the panel on screen from the tap: a back press during the cut closes it again
            if (ui is not null) ui.tmpAnimator = ui.elementsMenu;
            panels.ShowDimmerOnCamera();
            Invoke(() =>
            {
                distanceButton?.SetActive(false);
                panels.ShowPanelBasedOnElementType(elementTypeToOpenPanel);
                ui?.ShowPanel(ui.elementsMenu);
            }, Panels.CutDelay);
        }
        gm?.ClickMenuButton();
    }

    /// <summary>Opens the costume tab at once, without the dimmer.</summary>
    public void OpenElementsPanel()
    {
        if (GameManager.Instance is not { } gm) return;
        distanceButton?.SetActive(false);
        gm.ClickMenuButton();
        var ui = UIAnimationsManager.instance;
        ui?.HidePanel(ui.menuAnim);
        Panels.instance?.ShowPanelBasedOnElementType(ElementType.RagdollCostume);
        ui?.ShowPanel(ui.elementsMenu);
    }

    private void HandleAmountChanged(int _) => RefreshReminder();

    public void RefreshReminder()
    {
        if (ElementManager.instance is not { } em || em.elements.Length == 0 || reminder is null) return;
        int coins = Store.instance?.GetPlayerCoins() ?? 0, gems = Store.instance?.GetPlayerGems() ?? 0;
        bool any = false;
        foreach (var e in em.elements)
        {
            if (e.IsElementAvailable()) continue;
            if (e.priceInGems > 0 ? gems >= e.priceInGems : e.priceInCoins > 0 && coins >= e.priceInCoins) { any = true; break; }
        }
        reminder.SetActive(any);
    }
}
