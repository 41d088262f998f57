namespace Wrekko.Game.Elements;

public enum ElementAvailability
{
    /// <summary>Owned.</summary>
    ElementAvailable = 0,
    ElementToBuy = 1,
    /// <summary>Offered for rent, or rented.</summary>
    ElementRenting = 2,
    /// <summary>Collected in pieces.</summary>
    ElementExposed = 3,
    /// <summary>Shown locked.</summary>
    ElementComingSoon = 4,
}
