using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scoring;

namespace Wrekko.Game.Elements;

/// <summary>The shop's tabs and its camera: shows one tab, turns the shop camera to that tab's turntable, dims in and out.</summary>
public sealed class Panels : Component
{
    public static Panels? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<Panels?> InstanceLocal = new();

    public Transform? panelsCamera;
    public Vector3 vehicleFocus, costumeFocus, gadgetFocus;
    public PanelForSpecificElement? vehicles, costumes, gadgets;
    public GameObject? cameraMain, cameraForThisPanel;
    /// <summary>The menu's read-outs hidden under the shop, shown again on the way back.</summary>
    public GameObject? menuReadOuts;
    /// <summary>The tab shown now.</summary>
    public ElementType? shownType;

    /// <summary>
    /// Seconds from the tap to the cut between the menu's camera and the shop's: long enough for the dimmer to
    /// cover the cut, short enough that the shop answers the tap at once.
    /// </summary>
    public const float CutDelay = 0.12f;
    /// <summary>How long the dimmer stays over a cut.</summary>
    public const float DimmerTime = 0.4f;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void ShowPanelBasedOnElementType(ElementType type)
    {
        Select(vehicles, false);
        Select(costumes, false);
        Select(gadgets, false);
        shownType = null;
        (PanelForSpecificElement? view, Vector3 focus) = type switch
        {
            ElementType.RagdollCostume => (costumes, costumeFocus),
            ElementType.Vehicle => (vehicles, vehicleFocus),
            ElementType.Gadget => (gadgets, gadgetFocus),
            _ => ((PanelForSpecificElement?)null, Vector3.Zero),
        };
        if (view is null) return;
        SetCameraFocusOn(focus.X, focus.Y, focus.Z);
        view.RefreshInfo();
        Select(view, true);
        shownType = type;
    }

    private static void Select(PanelForSpecificElement? view, bool selected)
    {
        if (view is null) return;
        foreach (var o in view.inactivePanelObjects) o.SetActive(!selected);
        foreach (var o in view.activePanelObjects) o.SetActive(selected);
    }

    public void SetCameraFocusOn(float x, float y, float z)
    {
        if (panelsCamera is not null) panelsCamera.LocalEulerAngles = new Vector3(x, y, z);
    }

    public void ShowDimmerOnCamera()
    {
        if (EndScreenSummary.instance is not { } summary) return;
        summary.ShowDimmer(DimmerTime);
        Invoke(() =>
        {
            SwitchCameras(toShop: true);
            DisplayerSfxVfx.instance?.StopConfetti();
        }, CutDelay);
    }

    public void ShowDimmerToTurnBackToMenu()
    {
        if (EndScreenSummary.instance is not { } summary) return;
        summary.ShowDimmer(DimmerTime);
        Invoke(() =>
        {
            SwitchCameras(toShop: false);
            menuReadOuts?.SetActive(true);
        }, CutDelay);
    }

    public bool ShopCameraOn => cameraForThisPanel is { ActiveSelf: true };

    private void SwitchCameras(bool toShop)
    {
        cameraMain?.SetActive(!toShop);
        cameraForThisPanel?.SetActive(toShop);
    }
}
