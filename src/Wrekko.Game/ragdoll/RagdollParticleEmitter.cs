/*
 * Turns the contacts of one dummy part into particles and sounds, chosen by the layer it touches.
 * Solid hits come through OnCollisionEnter and trigger volumes through OnTriggerEnter. The sand
 * slide emitter is moved to the place of each sand hit, so Awake stores its first position and a
 * session restart puts it back.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Rendering;
using Wrekko.Game.Presentation;
using Wrekko.Game.Session;

namespace Wrekko.Game.Ragdoll;

/// <summary>On a dummy body part: sand bursts and the sand slide, water splashes and impact sounds.</summary>
public sealed class RagdollParticleEmitter : Component
{
    public ParticleEmitter? sandBurst, sandSlide, waterSplash;
    public GameManager? gameManager;
    public Vector3 startingPos;
    public bool isMainCorpse;

    private SessionLink _session;

    protected override void Awake()
    {
        if (sandSlide is not null) startingPos = sandSlide.Transform.Position;
    }

    protected override void Start()
    {
        // the map hands its session over; a dummy of another scene has none
        _session.Attach(gameManager, HandleRestart, null);
    }

    protected override void OnDestroy() => _session.Detach();

    protected override void OnCollisionEnter(Collision collision)
    {
        // Once the dummy has stopped, further collisions are silent. With no game manager set
        // there is no state to ask, and effects play at any time.
        if (gameManager is not null && gameManager.gameState == gameState.dollStopped) return;
        var sounds = SoundManager.instance;
        int layer = collision.GameObject.Layer;
        if (layer == Layers.Sand)
        {
            sandBurst?.Play();
            if (sandSlide is not null)
            {
                var p = Transform.Position;
                var slide = sandSlide.Transform;
                // Only X and Z follow the part while the emitter keeps its height: a part at (3,
                // 1.2, 8) and an emitter at height 0.1 give (3, 0.1, 8).
                slide.Position = new Vector3(p.X, slide.Position.Y, p.Z);
                sandSlide.Play();
            }
            sounds?.PlayAudioOneShot(sounds.hitOnGround);
        }
        else if (layer == Layers.Water)
        {
            if (sounds is not null && isMainCorpse) sounds.PlayAudioOneShot(sounds.waterIntoSplash);
        }
        else if (layer == Layers.Ground)
        {
            sounds?.PlayAudioOneShot(sounds.hitOnGround);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != Layers.Water) return;
        waterSplash?.Play();
        var sounds = SoundManager.instance;
        // Each part with an emitter splashes, but only the one marked isMainCorpse is heard, so
        // limbs entering one by one do not stack the sound.
        if (sounds is not null && isMainCorpse) sounds.PlayAudioOneShot(sounds.waterSoftSplash);
    }

    private void HandleRestart()
    {
        if (sandSlide is not null) sandSlide.Transform.Position = startingPos;
    }
}
