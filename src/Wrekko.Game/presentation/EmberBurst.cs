using Wrekko.Engine.Core;
using Wrekko.Engine.Rendering;

namespace Wrekko.Game.Presentation;

/// <summary>Fires a second, finer burst (sparks, embers) each time the main burst it rides on starts playing.</summary>
public sealed class EmberBurst : Component
{
    public ParticleEmitter? main;
    public ParticleEmitter? embers;
    private bool _was;

    protected override void Update()
    {
        bool now = main is { Playing: true };
        if (now && !_was && embers is not null)
        {
            embers.Clear();
            embers.Play();
        }
        _was = now;
    }
}
