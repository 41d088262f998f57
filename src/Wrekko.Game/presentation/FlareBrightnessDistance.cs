using Wrekko.Engine.Core;
using Wrekko.Engine.Rendering;

namespace Wrekko.Game.Presentation;

/// <summary>Sets a flare's brightness every frame from two parameters (an animation or the scene drives them).</summary>
public sealed class FlareBrightnessDistance : Component
{
    public MeshRenderer? flare;
    public float startBrightness;
    public float firstParam = 1f, secParam = 1f;
    public float fadeSpeed;
    /// <summary>When set, the second parameter follows the distance to this (a camera): far flares fade.</summary>
    public Transform? distanceFrom;
    private Color _base;

    protected override void Start()
    {
        flare ??= GetComponent<MeshRenderer>();
        if (flare is null) return;
        _base = flare.Color;
        startBrightness = _base.A;
        fadeSpeed = 5f;
    }

    protected override void Update()
    {
        if (distanceFrom is not null) secParam = System.Numerics.Vector3.Distance(distanceFrom.Position, Transform.Position);
        if (flare is null || secParam == 0f) return;
        float brightness = MathUtil.Clamp01(firstParam * startBrightness / secParam);
        flare.Color = _base with { A = brightness };
        flare.Visible = brightness > 0.01f;
    }
}
