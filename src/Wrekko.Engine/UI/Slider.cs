using Wrekko.Engine.Core;

namespace Wrekko.Engine.UI;

/// <summary>A horizontal slider dragged by the pointer.</summary>
public sealed class Slider : Component
{
    private float _value;
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public float Value
    {
        get => _value;
        set
        {
            var v = MathUtil.Clamp(value, MinValue, MaxValue);
            if (v == _value) return;
            _value = v;
            OnValueChanged?.Invoke(v);
        }
    }
    /// <summary>Value as a fraction of the range (where the renderer draws the handle).</summary>
    public float NormalizedValue => MathUtil.InverseLerp(MinValue, MaxValue, _value);
    public event Action<float>? OnValueChanged;
    public Color TrackColor { get; set; } = new(0, 0, 0, 0.4f);
    public Color HandleColor { get; set; } = Color.White;
}
