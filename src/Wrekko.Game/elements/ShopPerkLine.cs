/*
 * Shows the perk text of the element that a panel has on view. Update polls that element and
 * rewrites the Text on the same object when the reference changes; Describe turns the perk into a
 * localized line.
 */
using System.Globalization;
using Wrekko.Engine.Core;
using Wrekko.Engine.UI;
using Wrekko.Game.Services;

namespace Wrekko.Game.Elements;

/// <summary>The line under an element's name saying what its perk does in a run.</summary>
public sealed class ShopPerkLine : Component
{
    public PanelForSpecificElement? view;
    private Text? _text;
    private Element? _shown;

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void Update()
    {
        var e = view?.tmpSkin;
        if (_text is null || ReferenceEquals(e, _shown)) return;
        _shown = e;
        _text.Value = e is null ? "" : Describe(e);
    }

    /// <summary>
    /// A perk's kind picks the unit: steering 12 gives "12°", a fractional share of 0.15 gives
    /// "+15%"; the invariant culture keeps the decimal point.
    /// </summary>
    public static string Describe(Element e)
    {
        if (e.elementPerk == ElementPerk.none) return "";
        string amount = e.elementPerk switch
        {
            ElementPerk.carSteering => e.perkValue.ToString("0", CultureInfo.InvariantCulture) + "°",
            ElementPerk.hipsKickInAir => e.perkValue.ToString("0.#", CultureInfo.InvariantCulture),
            _ => "+" + (e.perkValue * 100f).ToString("0", CultureInfo.InvariantCulture) + "%",
        };
        return Localization.Format("SHOP_PERK_" + e.elementPerk, amount);
    }
}
