/*
 * Swaps between the next-map popup and its Reminder object. Opening hides the reminder and shows
 * the popup; closing does the reverse and brings the menu panel back. Start hides the reminder, so
 * closing the popup is what makes it appear.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.UI;
using Wrekko.Game.Presentation;

namespace Wrekko.Game.Session;

/// <summary>Opens or closes the popup that announces the next map.</summary>
public sealed class OpenOrCloseNextLevelPopup : Component
{
    public bool opening;
    public GameObject? Reminder;

    protected override void Awake()
    {
        var b = GetComponent<Button>();
        if (b is not null) b.OnClick += OpenOrClose;
    }

    protected override void Start() => Reminder?.SetActive(false);

    public void OpenOrClose()
    {
        var gm = GameManager.Instance;
        // Without a GameManager the click changes nothing, not even the reminder.
        if (gm is null) return;
        var ui = UIAnimationsManager.instance;
        gm.ClickMenuButton();
        if (opening)
        {
            Reminder?.SetActive(false);
            ui?.ShowPanel(ui.nextLvlPopup);
            return;
        }
        Reminder?.SetActive(true);
        ui?.HidePanel(ui.nextLvlPopup);
        ui?.ShowPanel(ui.menuAnim);
    }
}
