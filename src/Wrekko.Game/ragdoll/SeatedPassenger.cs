using Wrekko.Engine.Core;

namespace Wrekko.Game.Ragdoll;

/// <summary>
/// The dummy as the player sees it in the car: a still copy of its parts in the seated pose, shown while the
/// physics dummy is hidden and hidden once it is out, wearing the same hairpiece.
/// </summary>
public sealed class SeatedPassenger : Component
{
    public GameObject? passenger, ragdoll, passengerHairpiece, ragdollHairpiece;

    protected override void LateUpdate()
    {
        if (passenger is null || ragdoll is null) return;
        passenger.SetActive(!ragdoll.ActiveSelf);
        if (passengerHairpiece is not null && ragdollHairpiece is not null) passengerHairpiece.SetActive(ragdollHairpiece.ActiveSelf);
    }
}
