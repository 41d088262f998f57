/*
 * Opens or closes the restart popup, as the opening field says. Closing does more than hide the
 * panel: it also calls RestartAfterProgressRestartedPopup, so GameManager carries on from there.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.UI;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scoring;

namespace Wrekko.Game.Session;

/// <summary>Opens or closes the popup that offers to restart the progress after the last map.</summary>
public sealed class OpenOrCloseRestartPopup : Component
{
    public bool opening;

    protected override void Awake()
    {
        var b = GetComponent<Button>();
        if (b is not null) b.OnClick += OpenOrClose;
    }

    public void OpenOrClose()
    {
        if (opening) ForceOpen();
        else Close();
    }

    /// <summary>
    /// Opens the popup whatever the opening field says, so it can be called without a click. The
    /// bonus value is requested before the panel shows.
    /// </summary>
    public void ForceOpen()
    {
        var gm = GameManager.Instance;
        if (gm is null) return;
        ShowBonusValue.instance?.GetValueForBonus();
        gm.ClickMenuButton();
        var ui = UIAnimationsManager.instance;
        ui?.ShowPanel(ui.restartProgressPopup);
    }

    private static void Close()
    {
        var gm = GameManager.Instance;
        // Without a GameManager the popup stays as it is, since the restart step could not follow.
        if (gm is null) return;
        gm.ClickMenuButton();
        var ui = UIAnimationsManager.instance;
        ui?.HidePanel(ui.restartProgressPopup);
        gm.RestartAfterProgressRestartedPopup();
    }
}
