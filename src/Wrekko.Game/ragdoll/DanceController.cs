using Wrekko.Engine.Core;
using Wrekko.Engine.UI;

namespace Wrekko.Game.Ragdoll;

/// <summary>Gives a dancing figure its animation set when it starts.</summary>
public sealed class DanceController : Component
{
    public Animator? animator;
    public DanceRoutine? newAnimator;

    protected override void Start()
    {
        animator ??= GetComponent<Animator>();
        if (newAnimator is not null && animator is StateAnimator states) newAnimator.ApplyTo(states);
    }
}
