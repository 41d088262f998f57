/*
 * Draws the shop's view of one element and carries out the presses on its buttons. The tab's
 * IndexOfSkinChanged event, the manager's RentingChanged event and the tab's own refresh calls all
 * end in GetInfo, which hides every button and then shows those that fit the element's
 * availability, price and the wallet. GetInfo also stores the element in `tmpSkin`, and the button
 * handlers act on that, so a press applies to what was drawn last. Handlers that change the
 * element call RefreshInfo afterwards to redraw it.
 */
using System.Globalization;
using Wrekko.Engine.Core;
using Wrekko.Engine.UI;
using Wrekko.Game.Economy;
using Wrekko.Game.Presentation;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Game.Elements;

/// <summary>
/// The shop's view of the browsed element: its name, its prices and the one button set that fits its state
/// (buy for coins, gems or either, equip, equipped, locked, coming soon, try for a video, rented with its countdown).
/// </summary>
public sealed class PanelForSpecificElement : Component
{
    public const string RentPlacement = nameof(adVariants.TRY_NEW_SKIN);

    public PanelManagerForSpecificElements? panelManagerForSpecificElements;
    public Element? tmpSkin;
    public ElementType elementsTypeInPanel;
    public Text? displayName, skinAvailability, priceGems, priceCoins, priceGems2, priceCoins2;
    public Text? timeTillNextRenting, timeTillRentingIsOver, timeTillRentingAvailabilityIsOver;
    public readonly List<GameObject> inactivePanelObjects = new(), activePanelObjects = new();
    public GameObject? buttonSelectEquip, buttonSkinSelected, buttonLocked, buttonTryNow, buttonTryNowSoon, buttonIsRentingNow,
        buttonForCash, buttonForGems, buttonBuyForGemsOrCash;
    public GameObject? buttonNotEnoughCoinsBig, buttonNotEnoughCoinsSmall, buttonNotEnoughGemsBig, buttonNotEnoughGemsSmall;
    /// <summary>Shown beside "equipped" where taking the element off means something (gadgets).</summary>
    public GameObject? buttonTakeOff;

    /// <summary>
    /// Set only when a tab was there to subscribe to in Start, so OnDestroy does not detach a
    /// handler that was never attached.
    /// </summary>
    private bool _subscribed;
    private readonly RewardedVideo _video = new();

    protected override void Start()
    {
        if (panelManagerForSpecificElements is { } m)
        {
            m.IndexOfSkinChanged += GetInfo;
            _subscribed = true;
        }
        if (ElementManager.instance is { } em) em.RentingChanged += RefreshInfo;
    }

    protected override void OnDestroy()
    {
        if (_subscribed && panelManagerForSpecificElements is { } m) m.IndexOfSkinChanged -= GetInfo;
        if (ElementManager.instance is { } em) em.RentingChanged -= RefreshInfo;
        _video.Abandon();
    }

    /// <summary>
    /// Read by ShownButtons only. A new button has to be added both here and in HideButtons, or it
    /// will be missing from the report or stay lit from the element shown before.
    /// </summary>
    private GameObject?[] AllButtons => [buttonSelectEquip, buttonSkinSelected, buttonLocked, buttonTryNow, buttonTryNowSoon, buttonIsRentingNow,
        buttonForCash, buttonForGems, buttonBuyForGemsOrCash, buttonNotEnoughCoinsBig, buttonNotEnoughCoinsSmall, buttonNotEnoughGemsBig,
        buttonNotEnoughGemsSmall, buttonTakeOff];

    // every wallet change refreshes the tabs: the buttons go off one by one, without the list above
    private void HideButtons()
    {
        buttonSelectEquip?.SetActive(false); buttonSkinSelected?.SetActive(false); buttonLocked?.SetActive(false);
        buttonTryNow?.SetActive(false); buttonTryNowSoon?.SetActive(false); buttonIsRentingNow?.SetActive(false);
        buttonForCash?.SetActive(false); buttonForGems?.SetActive(false); buttonBuyForGemsOrCash?.SetActive(false);
        buttonNotEnoughCoinsBig?.SetActive(false); buttonNotEnoughCoinsSmall?.SetActive(false); buttonNotEnoughGemsBig?.SetActive(false);
        buttonNotEnoughGemsSmall?.SetActive(false); buttonTakeOff?.SetActive(false);
    }

    /// <summary>The buttons and markers shown now, by name (for tests and the bot).</summary>
    public List<string> ShownButtons()
    {
        var list = new List<string>();
        foreach (var b in AllButtons)
            if (b is { ActiveSelf: true }) list.Add(b.Name);
        return list;
    }

    /// <summary>
    /// Redraws without a change of element. `tmpSkin` serves only while the tab has nothing to
    /// browse, such as before it has collected its elements; with neither there is nothing to draw
    /// and the view stays as it is.
    /// </summary>
    public void RefreshInfo()
    {
        // the tab's browsed element is what the view shows once the tab has its elements
        var e = panelManagerForSpecificElements?.Browsed ?? tmpSkin;
        if (e is not null) GetInfo(e);
    }

    public void GetInfo(Element element)
    {
        // The name starts hidden and is switched on again only by the cases below that call
        // ShowName, so a case that breaks out early leaves the view without a name or buttons.
        displayName?.GameObject.SetActive(false);
        if (displayName is not null) SetText(displayName, element.GetDisplayName(), localise: true);
        string coins = element.CoinsPriceText;
        string gems = element.GemsPriceText;
        // A price of zero leaves the old text in the label. That text is not seen through a buy
        // button, because the cases below light a coin or gem button only for a price above zero.
        if (element.priceInCoins > 0) { SetText(priceCoins, coins); SetText(priceCoins2, coins); }
        if (element.priceInGems > 0) { SetText(priceGems, gems); SetText(priceGems2, gems); }

        HideButtons();
        tmpSkin = element;
        // Without a store the wallet counts as empty, so priced elements show their "not enough"
        // markers.
        int walletCoins = Store.instance?.GetPlayerCoins() ?? 0;
        int walletGems = Store.instance?.GetPlayerGems() ?? 0;
        var em = ElementManager.instance;

        switch (element.GetElementAvailability())
        {
            case ElementAvailability.ElementAvailable:
                if (panelManagerForSpecificElements is null) break;
                ShowName();
                // The take-off button goes with the equipped marker; tabs where taking off means
                // nothing leave that field unassigned and the call is skipped.
                if (element.elementEquipped)
                {
                    buttonSkinSelected?.SetActive(true);
                    buttonTakeOff?.SetActive(true);
                }
                else buttonSelectEquip?.SetActive(true);
                break;
            case ElementAvailability.ElementToBuy:
                // An element meant for renting shows the wait until its next rental in place of
                // any buy button, even when it has a price.
                if (element.elementToRent)
                {
                    buttonTryNowSoon?.SetActive(true);
                    ShowName();
                    // The wait is shown as at least 1, so a countdown that has reached 0, or a
                    // missing manager, never reads as zero.
                    SetText(timeTillNextRenting, Localization.Format("SHOP_RENT_IN", Math.Max(1, em?.tmpTimeToNextRent ?? 1)));
                    break;
                }
                ShowName();
                bool hasCoins = element.priceInCoins > 0, hasGems = element.priceInGems > 0;
                // The buy button stays lit when the wallet is short and a marker is added to it.
                // With prices of 100000 coins and 100 gems and a wallet of 40000 coins and 250
                // gems, the combined button and the small coin marker show, but no gem marker.
                // With both prices at zero only the name shows.
                if (hasCoins && hasGems)
                {
                    buttonBuyForGemsOrCash?.SetActive(true);
                    if (walletCoins < element.priceInCoins) buttonNotEnoughCoinsSmall?.SetActive(true);
                    if (walletGems < element.priceInGems) buttonNotEnoughGemsSmall?.SetActive(true);
                }
                else if (hasGems)
                {
                    buttonForGems?.SetActive(true);
                    if (walletGems < element.priceInGems) buttonNotEnoughGemsBig?.SetActive(true);
                }
                else if (hasCoins)
                {
                    buttonForCash?.SetActive(true);
                    if (walletCoins < element.priceInCoins) buttonNotEnoughCoinsBig?.SetActive(true);
                }
                break;
            case ElementAvailability.ElementRenting:
                if (!element.elementCanBeRent) break;
                ShowName();
                if (element.elementIsRented)
                {
                    buttonIsRentingNow?.SetActive(true);
                    // Unlike the wait for the next rental, time left may read 0; only negative
                    // values are raised.
                    SetText(timeTillRentingIsOver, Localization.Format("SHOP_MINUTES_LEFT", Math.Max(0, em?.tmpRentingTime ?? 0)));
                }
                else
                {
                    buttonTryNow?.SetActive(true);
                    SetText(timeTillRentingAvailabilityIsOver, Localization.Format("SHOP_MINUTES_LEFT", Math.Max(0, em?.tmpCanBeRentedTime ?? 0)));
                }
                break;
            case ElementAvailability.ElementComingSoon:
                ShowName();
                buttonLocked?.SetActive(true);
                break;
            // Takes exposed elements and any other state. A rentable one can be tried only while a
            // rewarded video is ready; otherwise it shows as locked.
            default:
                ShowName();
                if (element.elementToRent && element.elementCanBeRent && ORVEX.IsRewardedReady(RentPlacement)) buttonTryNow?.SetActive(true);
                else buttonLocked?.SetActive(true);
                break;
        }
        if (skinAvailability is not null)
        {
            var key = AvailabilityKey(element);
            // An empty key clears the label directly instead of being looked up.
            skinAvailability.Value = key.Length == 0 ? "" : Localization.Get(key);
        }
    }

    private static string AvailabilityKey(Element e) => e.GetElementAvailability() switch
    {
        ElementAvailability.ElementAvailable => e.elementEquipped ? "SHOP_EQUIPPED" : "SHOP_OWNED",
        ElementAvailability.ElementRenting => e.elementIsRented ? "SHOP_RENTING_NOW" : "SHOP_TRY_NOW",
        ElementAvailability.ElementComingSoon => "SHOP_COMING_SOON",
        ElementAvailability.ElementExposed => "SHOP_LOCKED",
        ElementAvailability.ElementToBuy => e.elementToRent ? "SHOP_TRY_SOON" : "",
        _ => "",
    };

    private void ShowName() => displayName?.GameObject.SetActive(true);

    /// <summary>
    /// Text marked for localising is a key. A label with a LocalisedLabel gets the key itself, and
    /// one without gets the looked-up text; prices and countdowns are already finished text and are
    /// written as they are.
    /// </summary>
    private static void SetText(Text? label, string text, bool localise = false)
    {
        if (label is null) return;
        if (localise && label.GetComponent<LocalisedLabel>() is { } l)
        {
            l.Key = text;
            // an empty key leaves a label as it was: it must read as nothing
            if (text.Length == 0) label.Value = "";
        }
        else label.Value = localise ? Localization.Get(text) : text;
    }

    private static void Click() => GameManager.Instance?.ClickMenuButton();

    // ---- buttons -----------------------------------------------------------------------------------------

    public void SelectSkin()
    {
        // The click is reported before the checks, here and in the other handlers, so a press that
        // is refused still counts as a click.
        Click();
        if (tmpSkin is null || !tmpSkin.IsElementAvailable()) return;
        ElementManager.instance?.OnElementEquip(tmpSkin);
        RefreshInfo();
    }

    public void TryToBuyForCoins()
    {
        Click();
        // The wallet is checked again here because the buy button stays lit when the coins do not
        // suffice.
        if (tmpSkin is null || !tmpSkin.CanBuyElementWithCoins()) return;
        tmpSkin.BuyElementForCoins();
        RefreshInfo();
    }

    public void TryToBuyForGems()
    {
        Click();
        if (tmpSkin is null || !tmpSkin.CanBuyElementWithGems()) return;
        tmpSkin.BuyElementForGems();
        RefreshInfo();
    }

    public void TryToTakeOff()
    {
        Click();
        if (tmpSkin is null || !tmpSkin.elementEquipped) return;
        // The element is taken off here because the tab's HandleUnEquip only frees the slot and
        // tells the receivers. Equipping differs: there the tab calls Equip itself.
        tmpSkin.UnEquip();
        ElementManager.instance?.OnElementUnEquip(tmpSkin);
        RefreshInfo();
    }

    public void NextSkin()
    {
        Click();
        // No refresh is needed here: the tab raises IndexOfSkinChanged for the new element, which
        // calls GetInfo.
        panelManagerForSpecificElements?.IncreaseIndex();
    }

    public void PreviousSkin()
    {
        Click();
        panelManagerForSpecificElements?.DecreaseIndex();
    }

    public void TryOutTargetSkin()
    {
        Click();
        if (tmpSkin is null || !tmpSkin.elementCanBeRent || panelManagerForSpecificElements is null || tmpSkin.IsElementAvailable()) return;
        // A second press while a video is pending is dropped, so one request is open at a time.
        if (_video.Waiting) return;
        if (ORVEX.IsRewardedReady(RentPlacement)) _video.Show(RentPlacement, HandleVideoSuccess, RefreshInfo);
        else if (UIAnimationsManager.instance is { } ui) ui.ShowPanel(ui.noVideoAvailable);
    }

    private void HandleVideoSuccess()
    {
        // StartRenting gets no element: the manager, not this view, decides what the rental
        // applies to.
        ElementManager.instance?.StartRenting();
        RefreshInfo();
    }
}
