using Wrekko.Engine.Hosting;
using Wrekko.Game.Presentation;
using Wrekko.Game.Services;

namespace Wrekko.Game.Session;

/// <summary>
/// What greets the player when a map's session starts: the information popup about cannon mode, or the idle-income
/// offer (shown only when its video can play now; otherwise the offer waits for the next return to the menu).
/// </summary>
public sealed class StartupPopups(GameManager session)
{
    /// <summary>Whether the information popup greets the player; it shows only after the first run.</summary>
    public void DecideInformationPopup()
    {
        if (MapManager.instance is null) return;
        if (RemoteValues.FlagTrue("SHOW_CARS") && MapManager.instance.canShowEasterEggPopup)
        {
            var ui = session.uiAnimManager;
            if (ui is not null && session.gamesCountTotal > 0) ui.ShowPanel(ui.informationPopup);
            session.needToWaitForVideoToShow = true;
            session.firstAfterUpdate = true;
        }
        else
        {
            session.needToWaitForVideoToShow = false;
            session.firstAfterUpdate = false;
        }
    }

    /// <summary>The idle-income offer; true when its popup was shown (the popup then returns to the menu itself).</summary>
    public bool DecideIdleIncomeOffer()
    {
        var offer = GameManager.IdleIncomeOffer;
        if (offer is null || !offer.CanShowPopup())
        {
            session.needToWaitForVideoToShow = false;
            return false;
        }
        if (!session.needToWaitForVideoToShow && Application.InternetReachable
            && ORVEX.IsRewardedReady(nameof(adVariants.COINS_MULTIPLIER_ON_IDLE_INCOME)))
        {
            session.needToWaitForVideoToShow = false;
            LocalTime.Store("LastTimePlayed");
            session.HideCrossPromo();
            var ui = session.uiAnimManager;
            ui?.ShowPanel(ui.idleIncomePopup);
            return true;
        }
        session.needToWaitForVideoToShow = true;
        return false;
    }
}
