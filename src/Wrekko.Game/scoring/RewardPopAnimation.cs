using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Time;
using Wrekko.Engine.UI;

namespace Wrekko.Game.Scoring;

/// <summary>Pops its rectangle in when the animator's "AnimReward" flag rises, holds it, and shrinks it away.</summary>
public sealed class RewardPopAnimation : Component
{
    public Animator? animator;
    public float hold = 1.1f;
    /// <summary>
    /// The smallest scale it is drawn at: its 40-unit text stays readable (12 px) in the smallest window, so the pop
    /// starts and ends here rather than growing from and shrinking to a speck of letters.
    /// </summary>
    public const float SmallestScale = 0.8f;
    private bool _was;
    private float _left;
    private RectTransform? _rt;

    protected override void Awake()
    {
        _rt = GetComponent<RectTransform>();
        if (_rt is not null) _rt.LocalScale = Vector3.Zero;
    }

    protected override void Update()
    {
        bool on = animator?.GetBool("AnimReward") ?? false;
        if (on && !_was) _left = hold + 0.4f;
        _was = on;
        if (_rt is null) return;
        if (_left <= 0f) { if (_rt.LocalScale != Vector3.Zero) _rt.LocalScale = Vector3.Zero; return; }
        _left -= Time.UnscaledDeltaTime;
        float shown = hold + 0.4f - _left;
        const float low = SmallestScale;
        float s = shown < 0.15f ? low + (1.15f - low) * shown / 0.15f
            : shown < 0.25f ? 1.15f - (shown - 0.15f) * 1.5f
            : _left < 0.25f ? low + (1f - low) * MathF.Max(0f, _left) / 0.25f
            : 1f;
        if (_left <= 0f) s = 0f;
        _rt.LocalScale = new Vector3(s, s, 1f);
    }
}
