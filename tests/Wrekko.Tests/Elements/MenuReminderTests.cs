/*
 * Checks that the elements menu's badge follows the wallet once the shop has set prices, with rows
 * just at and just below each price.
 */
using Wrekko.Engine.Core;
using Wrekko.Game.Elements;

namespace Wrekko.Tests.Elements;

public class MenuReminderTests
{
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(100_000, 0, true)]   // a costume at the remote price
    [InlineData(0, 100, true)]       // a gadget
    [InlineData(99_999, 99, false)]
    public void The_menu_badge_shows_when_the_wallet_covers_an_element_once_the_tabs_have_priced_them(int coins, int gems, bool shown)
    {
        using var shop = new ShopRig(coins: coins, gems: gems, renting: false);
        OpenElementsMenuWithSpecificElementType opener;
        var badge = new GameObject("badge");
        // Starts in the opposite state to the expected one, so the test passes only if the opener
        // really sets the badge.
        badge.SetActive(!shown);
        using (shop.Rig.Host.Engine.Components.Batch())
        {
            opener = new GameObject("opener").AddComponent<OpenElementsMenuWithSpecificElementType>();
            opener.reminder = badge;
        }
        shop.Rig.Host.RunFrames(3);
        Assert.Equal(shown, badge.ActiveSelf);
    }
}
