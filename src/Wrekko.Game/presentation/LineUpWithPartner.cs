using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.UI;

namespace Wrekko.Game.Presentation;

/// <summary>
/// Moves a line to one height while its partner line (the gems under the coins) shows and to another when it is
/// hidden, so a payout without gems leaves no hole where they would have been.
/// </summary>
public sealed class LineUpWithPartner : Component
{
    public RectTransform? line;
    public GameObject? partner;
    public float yWithPartner, yAlone;

    protected override void LateUpdate()
    {
        if (line is null) return;
        float y = partner is { ActiveSelf: true } ? yWithPartner : yAlone;
        if (line.AnchoredPosition.Y != y) line.AnchoredPosition = new Vector2(line.AnchoredPosition.X, y);
    }
}
