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

    private GameManager? _subscribed;

    protected override void Awake()
    {
        if (sandSlide is not null) startingPos = sandSlide.Transform.Position;
    }

    protected override void Start()
    {
        // the scene sets the session; a part built without one still finds it
        gameManager ??= GameManager.Instance;
        _subscribed = gameManager;
        if (_subscribed is not null) _subscribed.Restart += HandleRestart;
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null) _subscribed.Restart -= HandleRestart;
        _subscribed = null;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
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
        if (sounds is not null && isMainCorpse) sounds.PlayAudioOneShot(sounds.waterSoftSplash);
    }

    private void HandleRestart()
    {
        if (sandSlide is not null) sandSlide.Transform.Position = startingPos;
    }
}
