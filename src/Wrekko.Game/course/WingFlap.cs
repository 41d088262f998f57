using Wrekko.Engine.Core;
using Wrekko.Engine.Time;
using Wrekko.Engine.UI;

namespace Wrekko.Game.Course;

/// <summary>A bird's wings: folded at rest, beating while its animator says it flies.</summary>
public sealed class WingFlap : Component
{
    public Animator? animator;
    public Transform? left, right;
    public float beatsPerSecond = 4f;
    private float _phase;
    private float _applied = float.NaN;

    protected override void Update()
    {
        if (left is null || right is null) return;
        bool flying = animator is not null && animator.GetBool("isFlying");
        float angle;
        if (flying)
        {
            _phase += Time.DeltaTime * beatsPerSecond * MathF.PI * 2f;
            angle = MathF.Sin(_phase) * 45f;
        }
        else angle = -10f;
        // folded wings stay folded: nothing to write frame after frame
        if (angle == _applied) return;
        _applied = angle;
        left.LocalRotation = MathUtil.Euler(0, 0, angle);
        right.LocalRotation = MathUtil.Euler(0, 0, -angle);
    }
}
