using Wrekko.Engine.Core;
using Wrekko.Game.Services;

namespace Wrekko.Game.Cannon;

/// <summary>The action behind a cannon-mode entry button: free, or for gems.</summary>
public sealed class EnterCannonModeButton : Component
{
    public bool isEnterForFree;

    public void EnterMode()
    {
        if (CannonModeManager.instance is not { } m) return;
        if (isEnterForFree) m.EnterCannonModeForFree();
        else m.EnterWithGems();
    }

    public void EnterModeFromInformationPopup()
    {
        ORVEX.SendEvent("CANNON_MODE_ENTERED_FROM_POPUP");
        EnterMode();
    }
}
