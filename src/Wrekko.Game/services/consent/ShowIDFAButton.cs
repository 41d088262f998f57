using Wrekko.Engine.Core;
using Wrekko.Engine.UI;

namespace Wrekko.Game.Services.Consent;

/// <summary>The explanatory popup's button: on to the consent question, and the popup goes.</summary>
public sealed class ShowIDFAButton : Component
{
    public void ShowIDFASystemPopup()
    {
        var m = IDFAManager.instance;
        if (m is null) return;
        m.ShowIDFA_SystemPopup();
        m.HideIDFACustomPopup();
    }

    protected override void Start()
    {
        if (GameObject.GetComponent<Button>() is { } b) b.OnClick += ShowIDFASystemPopup;
    }
}
