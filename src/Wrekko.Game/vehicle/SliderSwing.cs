using Wrekko.Engine.Core;
using Wrekko.Engine.Time;
using Wrekko.Engine.UI;

namespace Wrekko.Game.Vehicle;

/// <summary>Swings a slider's value back and forth across its range (the arrow of the start boost).</summary>
public sealed class SliderSwing : Component
{
    public Slider? slider;
    /// <summary>Full swings (left to right and back) per second.</summary>
    public float speed = 0.9f;
    private float _phase;

    protected override void OnEnable() => _phase = 0f; // start from the centre, heading right

    protected override void Update()
    {
        if (slider is null) return;
        _phase += Time.UnscaledDeltaTime * speed;
        if (_phase >= 1f) _phase -= 1f;
        // a sine swing slows at the ends, so the centre passes quickly and a perfect tap takes timing
        float s = MathF.Sin(_phase * 2f * MathF.PI);
        slider.Value = MathUtil.Lerp(slider.MinValue, slider.MaxValue, (s + 1f) * 0.5f);
    }
}
