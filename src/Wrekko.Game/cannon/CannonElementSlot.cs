using Wrekko.Engine.Core;
using Wrekko.Engine.UI;
using Wrekko.Game.Elements;

namespace Wrekko.Game.Cannon;

/// <summary>One slot of the chest reveal: the element's icon, its name and "new" mark, or its compensation.</summary>
public sealed class CannonElementSlot
{
    public GameObject? slot;
    public Image? icon;
    public Text? reward, name;
    public GameObject? gem, coins, isNew;
    /// <summary>Bands over the icon in the colours of the element's other parts (when it has no model to draw).</summary>
    public Image[] bands = [];
    /// <summary>The element drawn as in the shop's strip.</summary>
    public ElementIconView? view;
}
