using Wrekko.Engine;

namespace Wrekko.Game;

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
