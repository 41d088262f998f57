/*
 * Maps a slider's value to a UI element's z angle, listening from Awake until OnDestroy so the
 * slider does not keep calling a destroyed component.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.UI;

namespace Wrekko.Game.Vehicle;

/// <summary>Turns a UI image (the steering wheel) with a slider.</summary>
public sealed class SliderSetRotation : Component
{
    public Slider? slider;
    public float max = -134f;
    public RectTransform? recttrans;

    protected override void Awake()
    {
        if (slider is not null) slider.OnValueChanged += HandleValueChanged;
    }

    protected override void OnDestroy()
    {
        if (slider is not null) slider.OnValueChanged -= HandleValueChanged;
    }

    private void HandleValueChanged(float v)
    {
        // The angle is absolute: with max at -134, a value of 0.5 gives -67 degrees.
        if (recttrans is not null) recttrans.Transform.Rotation = MathUtil.Euler(0, 0, v * max);
    }
}
