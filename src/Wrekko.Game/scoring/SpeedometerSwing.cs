using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Time;
using Wrekko.Engine.UI;

namespace Wrekko.Game.Scoring;

/// <summary>Swings the speedometer's arrow between its ends while enabled; its speed is the playback speed.</summary>
public sealed class SpeedometerSwing : Component
{
    public Slider? slider;
    public float speed = 3f;
    private float _phase;

    protected override void Update()
    {
        if (slider is null) return;
        _phase += Time.UnscaledDeltaTime * speed * 0.5f;
        slider.Value = MathF.Sin(_phase);
    }
}
