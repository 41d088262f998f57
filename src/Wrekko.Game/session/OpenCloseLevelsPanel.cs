/*
 * Switches the level list on a button click, with the opening field choosing the direction.
 * Opening shows the panel and hides the banner; closing hides the panel and asks bannersManager to
 * show the banner again. Both directions report a menu click to GameManager.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.UI;
using Wrekko.Game.Presentation;
using Wrekko.Game.Services;

namespace Wrekko.Game.Session;

/// <summary>Opens or closes the level list.</summary>
public sealed class OpenCloseLevelsPanel : Component
{
    public bool opening;
    public RectTransform? chooseLevelRect;
    public RectTransform? RestartButtonTransform;

    /// <summary>Shows the banner again when the list closes.</summary>
    public BannersManager? bannersManager;

    protected override void Awake()
    {
        if (chooseLevelRect is not null) chooseLevelRect.LocalScale = System.Numerics.Vector3.Zero;
        var b = GetComponent<Button>();
        if (b is not null) b.OnClick += OpenOrClose;
    }

    public void OpenOrClose()
    {
        var gm = GameManager.Instance;
        var ui = UIAnimationsManager.instance;
        if (opening)
        {
            // Awake scaled the list to zero, so it needs its full scale back before ShowPanel
            // runs, or it would stay invisible.
            if (chooseLevelRect is not null) chooseLevelRect.LocalScale = System.Numerics.Vector3.One;
            if (RestartButtonTransform is not null && RemoteValues.FlagTrueUpper("DONT_SHOW_RESET_AFTER_LAST_LEVEL"))
            {
                RestartButtonTransform.LocalScale = System.Numerics.Vector3.Zero;
                // Dropping the reference makes this a one-time step: later openings skip the flag
                // lookup.
                RestartButtonTransform = null;
            }
            gm?.ClickMenuButton();
            ui?.ShowPanel(ui.chooseLevelAnim);
            ORVEX.HideBanner();
            return;
        }
        gm?.ClickMenuButton();
        ui?.HidePanel(ui.chooseLevelAnim);
        bannersManager?.ShowBanner();
    }
}
