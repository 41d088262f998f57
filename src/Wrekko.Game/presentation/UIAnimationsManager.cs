using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Input;
using Wrekko.Engine.Sequences;
using Wrekko.Engine.UI;
using Wrekko.Game.Platform;
using Wrekko.Game.Session;

namespace Wrekko.Game.Presentation;

/// <summary>Opens and closes the game's panels (animators driven by "menuOn") and handles the back key.</summary>
public sealed class UIAnimationsManager : Component
{
    public static UIAnimationsManager? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<UIAnimationsManager?> InstanceLocal = new();

    public Animator? menuAnim, endScreenAnim, chooseLevelAnim, RateUsPopup_, nextLvlPopup, restartProgressPopup,
        noVideoAvailable, idleIncomePopup, informationPopup, elementsMenu, lostConnectionPopup, IDFAPopup;
    /// <summary>"Start over?": the level list's reset button asks first.</summary>
    public Animator? resetConfirmPopup;
    public OpenOrCloseWindonOnAnim? elementsMenuCloseFunctionality, informationPopupCloseFunctionality, lostConnectionFunctionality;

    /// <summary>The panel shown last.</summary>
    public Animator? tmpAnimator;

    /// <summary>Raised when a panel other than the main menu opens; the cross-promotion video hides then.</summary>
    public event Action? CrossPromoHideRequested;
    /// <summary>Raised when the main menu opens; the cross-promotion video may show then.</summary>
    public event Action? CrossPromoShowRequested;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void ShowPanel(Animator? animator)
    {
        if (animator is null) return;
        tmpAnimator = animator;
        if (informationPopup is not null && animator.Name == informationPopup.Name && MapManager.instance is not null)
            MapManager.instance.canShowEasterEggPopup = false;
        if (menuAnim is null || animator.Name != menuAnim.Name)
        {
            CrossPromoHideRequested?.Invoke();
            StartCoroutine(HideCrossPromoAgain());
        }
        else CrossPromoShowRequested?.Invoke();
        animator.SetBool("menuOn", true);
    }

    private System.Collections.IEnumerator HideCrossPromoAgain()
    {
        yield return WaitForSeconds.Of(0.5f);
        CrossPromoHideRequested?.Invoke();
    }

    /// <summary>For the summary also sets "success" before opening (no caller today).</summary>
    public void ShowPanel(Animator? animator, bool success)
    {
        if (animator is null) return;
        if (animator == endScreenAnim) animator.SetBool("success", success);
        animator.SetBool("menuOn", true);
    }

    public void HidePanel(Animator? animator)
    {
        if (animator is null) return;
        animator.SetBool("menuOn", false);
        if (animator == endScreenAnim) animator.SetBool("success", false);
    }

    public static bool IsOpen(Animator? animator) => animator is not null && animator.GetBool("menuOn");

    /// <summary>Whether a popup or panel over the menu other than <paramref name="except"/> is open: two are never stacked.</summary>
    public bool AnotherPopupOpen(Animator? except)
    {
        foreach (var p in (ReadOnlySpan<Animator?>)[informationPopup, idleIncomePopup, RateUsPopup_, nextLvlPopup, restartProgressPopup,
                     noVideoAvailable, lostConnectionPopup, elementsMenu, chooseLevelAnim, endScreenAnim, IDFAPopup, resetConfirmPopup])
            if (p != except && IsOpen(p)) return true;
        return false;
    }

    protected override void Update()
    {
        if (GameInput.BackPressed) HideTmpAnimator();
    }

    /// <summary>The back key: closes the last panel, or quits from the bare main menu.</summary>
    public void HideTmpAnimator()
    {
        // the privacy questions must be answered; a video is left as its own close button leaves it, and only
        // while that button shows (a rewarded one then pays nothing)
        if (PrivacyDialog.Current is { IsOpen: true }) return;
        if (HouseAds.Current is { IsShowing: true } ad)
        {
            if (ad.CanClose) ad.Close();
            return;
        }
        if (tmpAnimator is not null && tmpAnimator != menuAnim)
        {
            // one branch per back press: closing a popup must never fall through to hiding the menu it returned to
            if (tmpAnimator == elementsMenu)
            {
                Close(elementsMenuCloseFunctionality, elementsMenu);
            }
            else if (tmpAnimator == informationPopup)
            {
                Close(informationPopupCloseFunctionality, informationPopup);
            }
            else if (tmpAnimator == lostConnectionPopup)
            {
                Close(lostConnectionFunctionality, lostConnectionPopup);
            }
            else
            {
                var last = tmpAnimator;
                HidePanel(last);
                if (last == restartProgressPopup || last == resetConfirmPopup)
                {
                    tmpAnimator = chooseLevelAnim;
                    return;
                }
            }
            tmpAnimator = menuAnim;
            return;
        }

        if (IsOpen(informationPopup)) Close(informationPopupCloseFunctionality, informationPopup);
        else if (IsOpen(idleIncomePopup)) HidePanel(idleIncomePopup);
        else if (IsOpen(lostConnectionPopup)) Close(lostConnectionFunctionality, lostConnectionPopup);
        else if (InBareMenu()) Application.Quit();
        tmpAnimator = menuAnim;
    }

    // During a run and on its summary the main menu is hidden: quitting there would silently lose the run.
    private bool InBareMenu() =>
        IsOpen(menuAnim) && GameManager.Instance is not { gameState: not gameState.inMenu } && !IsOpen(endScreenAnim);

    private void Close(OpenOrCloseWindonOnAnim? closer, Animator? panel)
    {
        if (closer is not null) closer.OpenOrClose();
        else HidePanel(panel);
    }
}
