using Wrekko.Engine.Core;
using Wrekko.Engine.Input;
using Wrekko.Engine.UI;

namespace Wrekko.Game.Cannon;

/// <summary>Space or Enter: closes the tutorial or the leave question, then fires whenever the fire button is shown.</summary>
public sealed class CannonKeys : Component
{
    public Button? fire;

    protected override void Update()
    {
        if (!GameInput.State.GetKeyDown(GameKey.Tap)) return;
        var end = CannonEndGameBehaviour.instance;
        if (end?.tutorialPanel is { ActiveInHierarchy: true }) { end.TurnOffTutorialPanel(); return; }
        // on the question before leaving, the key stays in the game (its first answer)
        if (end?.leaveConfirmPanel is { ActiveInHierarchy: true }) { end.KeepPlaying(); return; }
        if (fire is { IsActiveAndEnabled: true }) fire.Click();
    }
}
