using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Sequences;
using Wrekko.Engine.UI;
using Wrekko.Game.Session;

namespace Wrekko.Game.Presentation;

/// <summary>A button that opens or closes one panel.</summary>
public sealed class OpenOrCloseWindonOnAnim : Component
{
    public bool opening;
    public Animator? animator;
    public bool caseForElementsPanel;
    public GameObject? tapBoostOpen;

    /// <summary>Raised instead of the plain close when this closes the element shop (the shop dims back to the menu).</summary>
    public static event Action? ElementsPanelCloseRequested { add => ElementsPanelCloseRequestedLocal.Value += value; remove => ElementsPanelCloseRequestedLocal.Value -= value; }
    private static readonly EngineLocal<Action?> ElementsPanelCloseRequestedLocal = new();

    protected override void Awake()
    {
        var b = GetComponent<Button>();
        if (b is not null) b.OnClick += OpenOrClose;
    }

    public void OpenOrClose()
    {
        var gm = GameManager.Instance;
        if (gm is null) return;
        var ui = UIAnimationsManager.instance;
        gm.ClickMenuButton();
        if (opening)
        {
            ui?.ShowPanel(animator);
            return;
        }
        if (caseForElementsPanel && ElementsPanelCloseRequestedLocal.Value is not null)
        {
            ElementsPanelCloseRequestedLocal.Value.Invoke();
            StartCoroutine(CloseShopLater(ui));
            return;
        }
        ui?.HidePanel(animator);
    }

    private System.Collections.IEnumerator CloseShopLater(UIAnimationsManager? ui)
    {
        yield return WaitForSeconds.Of(0.5f);
        ui?.HidePanel(animator);
        ui?.ShowPanel(ui.menuAnim);
        tapBoostOpen?.SetActive(true);
    }
}
