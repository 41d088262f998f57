namespace Wrekko.Engine.Rendering;

/// <summary>
/// What the drawing may cost on this machine: shadows, how far the fog lets the eye see, how many particles are
/// emitted, the resolution the world is drawn at, the frame rate aimed for and multisampling. The game's quality
/// tier sets it; the renderer and the window loop read it every frame. A quality level (0 … 5) sets all but the
/// frame rate at once, as an engine's quality levels do.
/// </summary>
public sealed class RenderQuality
{
    public const int MinLevel = 0, MaxLevel = 5;
    /// <summary>The level an engine starts at before the game asks for one: nothing held back.</summary>
    public const int DefaultLevel = MaxLevel;
    /// <summary>The middle of the ladder, where the medium tier draws.</summary>
    public const int MediumLevel = 3;

    private float _fog = 1f, _particles = 1f, _scale = 1f;
    private int _fps = 60;

    public RenderQuality() => SetLevel(DefaultLevel);

    public int Level { get; private set; }
    public ShadowMode Shadows { get; set; }
    /// <summary>Multiplies the scene's fog start and end; below 1 the world fades out nearer and is cut off there.</summary>
    public float FogDistanceScale { get => _fog; set => _fog = Clamp(value, 0.1f, 4f, 1f); }
    /// <summary>Share of the particles an emitter would emit (1 = all).</summary>
    public float ParticleScale { get => _particles; set => _particles = Clamp(value, 0f, 1f, 1f); }
    /// <summary>Size of the world's picture relative to the window (the UI is always drawn sharp).</summary>
    public float RenderScale { get => _scale; set => _scale = Clamp(value, 0.25f, 1f, 1f); }
    /// <summary>Frames per second the window loop aims for.</summary>
    public int TargetFrameRate { get => _fps; set => _fps = value is >= 10 and <= 1000 ? value : 60; }
    /// <summary>Whether the world may be drawn straight into the multisampled window.</summary>
    public bool Msaa { get; set; }
    /// <summary>Bumped on every change, so a host can react to a new setting without comparing fields.</summary>
    public int Version { get; private set; }

    /// <summary>One step of the quality ladder; out-of-range levels are clamped.</summary>
    public void SetLevel(int level)
    {
        Level = Math.Clamp(level, MinLevel, MaxLevel);
        (Shadows, FogDistanceScale, ParticleScale, RenderScale, Msaa) = Level switch
        {
            // even the lowest tiers keep a soft blob under the car and the dummy: without it their height cannot be read
            0 => (ShadowMode.Blob, 0.35f, 0.25f, 0.5f, false),
            1 => (ShadowMode.Blob, 0.45f, 0.4f, 0.6f, false),
            2 => (ShadowMode.Blob, 0.6f, 0.6f, 0.75f, false),
            3 => (ShadowMode.Mapped, 0.8f, 0.75f, 0.85f, false),
            4 => (ShadowMode.Mapped, 1f, 1f, 1f, true),
            _ => (ShadowMode.Mapped, 1f, 1f, 1f, true),
        };
        Version++;
    }

    /// <summary>
    /// The shadows to draw under <paramref name="sun"/>: a shadow map needs a light that casts shadows; without one
    /// things still get their blob so they do not float.
    /// </summary>
    public ShadowMode ShadowsFor(Light? sun)
    {
        if (Shadows != ShadowMode.Mapped) return Shadows;
        return sun is { CastShadows: true } ? ShadowMode.Mapped : ShadowMode.Blob;
    }

    /// <summary>Marks a change made through the setters (the level already counts).</summary>
    public void Touch() => Version++;

    private static float Clamp(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
}
