/*
 * Holds a scrolled panel's Y between two limits on each fixed step, and picks which of two
 * reset-button objects shows. The saved preference selects the layout in Awake, and the layout in
 * turn selects the upper limit.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.UI;

namespace Wrekko.Game.Presentation;

/// <summary>Clamps a scroll view's content and hides a switch between two reset-button layouts.</summary>
public sealed class MaxOffsetOnScroll : Component
{
    public float minYVal, maxYVal, maxYValBasic, maxYValNew;
    public RectTransform? trans;
    public GameObject? resetProgress1, resetProgress2;
    public bool isSecResetProgressType;
    public int counterToChanged;

    protected override void Awake()
    {
        counterToChanged = 0;
        ApplyLayout(PlayerPrefs.GetInt("Progress_reset_button", 0) > 0);
    }

    private void ApplyLayout(bool second)
    {
        isSecResetProgressType = second;
        resetProgress1?.SetActive(!second);
        resetProgress2?.SetActive(second);
        maxYVal = second ? maxYValNew : maxYValBasic;
    }

    protected override void FixedUpdate()
    {
        if (trans is null) return;
        float y = trans.AnchoredPosition.Y;
        if (y <= minYVal || y >= maxYVal)
        {
            // Reaching either limit also sets X to 0; between the limits the position is left
            // alone.
            trans.AnchoredPosition = new Vector2(0, y <= minYVal ? minYVal : maxYVal);
        }
    }

    public void IncreaseCounter()
    {
        // Calls one to nine only count; the tenth zeroes the counter, swaps the layout and saves
        // it, so the choice outlives this component while a partial count does not.
        if (++counterToChanged < 10) return;
        counterToChanged = 0;
        ApplyLayout(!isSecResetProgressType);
        PlayerPrefs.SetInt("Progress_reset_button", isSecResetProgressType ? 1 : 0);
    }
}
