/*
 * Subscribes to its own object's Button in Awake; a click then shows the panel, hides it at once,
 * or, for the element shop, starts the dimmer and leaves the swap to the menu to a coroutine.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Sequences;
using Wrekko.Engine.UI;
using Wrekko.Game.Elements;
using Wrekko.Game.Session;

namespace Wrekko.Game.Presentation;

/// <summary>A button that opens or closes one panel.</summary>
public sealed class OpenOrCloseWindonOnAnim : Component
{
    public bool opening;
    public Animator? animator;
    /// <summary>
    /// Read only when opening is false, and it also needs panels set; otherwise the panel is hidden
    /// directly.
    /// </summary>
    public bool caseForElementsPanel;
    public GameObject? tapBoostOpen;

    /// <summary>The shop's panels, which dim back to the menu when this closes the element shop.</summary>
    public Panels? panels;

    protected override void Awake()
    {
        var b = GetComponent<Button>();
        if (b is not null) b.OnClick += OpenOrClose;
    }

    public void OpenOrClose()
    {
        var gm = GameManager.Instance;
        if (gm is null) return;
        var ui = UIAnimationsManager.instance;
        gm.ClickMenuButton();
        if (opening)
        {
            ui?.ShowPanel(animator);
            return;
        }
        if (caseForElementsPanel && panels is not null)
        {
            panels.ShowDimmerToTurnBackToMenu();
            StartCoroutine(CloseShopLater(ui));
            return;
        }
        ui?.HidePanel(animator);
    }

    private System.Collections.IEnumerator CloseShopLater(UIAnimationsManager? ui)
    {
        // Gives the dimmer started just before this Panels.CutDelay to run before the shop gives
        // way to the menu.
        yield return WaitForSeconds.Of(Panels.CutDelay);
        ui?.HidePanel(animator);
        ui?.ShowPanel(ui.menuAnim);
        tapBoostOpen?.SetActive(true);
    }
}
