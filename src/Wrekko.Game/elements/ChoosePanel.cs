/*
 * Opens the shop panel for its elementType when the Button found in Awake is clicked; with no
 * Panels instance the click does nothing, not even the GameManager call.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.UI;
using Wrekko.Game.Session;

namespace Wrekko.Game.Elements;

/// <summary>A shop tab button.</summary>
public sealed class ChoosePanel : Component
{
    public ElementType elementType;

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } b) b.OnClick += OpenPanel;
    }

    public void OpenPanel()
    {
        if (Panels.instance is not { } panels) return;
        GameManager.Instance?.ClickMenuButton();
        panels.ShowPanelBasedOnElementType(elementType);
    }
}
