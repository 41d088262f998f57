
namespace Wrekko.Game.Session;

/// <summary>The idle-income offer as the session asks it (the popup itself comes with the idle-income screen).</summary>
public interface IIdleIncomeOffer
{
    bool CanShowPopup();
    void TryToShowPopupOnStartMenu();
}
