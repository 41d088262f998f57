/*
 * Controls the inset zoom camera, turning a scope level into a field of view. Awake enters level
 * 3, which starts two delayed steps: the picture and its camera come on after 0.9 seconds and the
 * dimmer goes off after 2. Later level changes alter only the zoom values, while
 * CannonCameraManager hides and shows the picture through ShowScope as its views change.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.Sequences;

namespace Wrekko.Game.Cannon;

/// <summary>
/// The zoom scope of the main view: a square inset camera whose field of view narrows with the scope level
/// (20° at level 3, 10° at level 4).
/// </summary>
public sealed class CannonCameraSetResolution : Component
{
    public static CannonCameraSetResolution? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<CannonCameraSetResolution?> InstanceLocal = new();

    public const float SettingsDelay = 0.9f;
    public const float DimmerDelay = 2f;

    public float localMinZPos, localMaxZPos = 1f;
    public float distance;
    public float distVal;
    public int maxScope = 5;
    /// <summary>
    /// Stays above 0 through IncreaseScope, which is what CannonCameraManager checks before it
    /// brings the scope back.
    /// </summary>
    public int scopeIndex = 3;
    public int width1, heigth1;
    public Camera? cam;
    public GameObject? scopeObj, scopeRenderer, Dimmer;
    public bool isInScopeMode;

    protected override void Awake()
    {
        instance = this;
        if (cam is not null) cam.ViewportAspect = 1f;
        scopeIndex = 3;
        // Must come before SetScope, which divides it by the level.
        distance = localMaxZPos - localMinZPos;
        SetScope(3);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void SetScope(int i)
    {
        if (i > 0)
        {
            // The delayed steps run on entry only; a change of level while in scope mode takes
            // effect at once.
            if (!isInScopeMode)
            {
                StartCoroutine(TurnOffDimmer());
                StartCoroutine(ShowScopeSettings());
                isInScopeMode = true;
            }
            distVal = distance / i;
            // Falls 10 degrees a level and would reach 0 at level 5, so levels have to stay below
            // that.
            if (cam is not null) cam.FieldOfView = 50 - 10 * i;
            return;
        }
        if (isInScopeMode)
        {
            StartCoroutine(TurnOffDimmer());
            StartCoroutine(ShowNormalSettings());
        }
        else
        {
            isInScopeMode = false;
            CannonCameraManager.instance?.SetCameraToNormalMode();
        }
    }

    private System.Collections.IEnumerator ShowScopeSettings()
    {
        yield return WaitForSeconds.Of(SettingsDelay);
        ShowScope(true);
        // ShowScope switches only the two objects, so the camera component is enabled separately
        // here.
        if (cam is not null) cam.Enabled = true;
    }

    private System.Collections.IEnumerator ShowNormalSettings()
    {
        yield return WaitForSeconds.Of(SettingsDelay);
        CannonCameraManager.instance?.SetCameraToNormalMode();
    }

    private System.Collections.IEnumerator TurnOffDimmer()
    {
        yield return WaitForSeconds.Of(DimmerDelay);
        Dimmer?.SetActive(false);
    }

    /// <summary>The scope button: the next level, back to 3 after the last.</summary>
    public void IncreaseScope()
    {
        // maxScope is exclusive: with 5, level 3 goes to 4, and 4 goes back to 3.
        scopeIndex = scopeIndex + 1 < maxScope ? scopeIndex + 1 : 3;
        SetScope(scopeIndex);
    }

    public void TurnOnScope() => ShowScope(true);

    /// <summary>The scope's picture and its frame, shown or hidden together.</summary>
    public void ShowScope(bool on)
    {
        scopeRenderer?.SetActive(on);
        scopeObj?.SetActive(on);
    }
}
