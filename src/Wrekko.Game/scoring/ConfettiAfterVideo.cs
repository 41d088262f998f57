using Wrekko.Engine.Core;
using Wrekko.Engine.Rendering;
using Wrekko.Game.Session;

namespace Wrekko.Game.Scoring;

/// <summary>Confetti after a watched video; off again when the run restarts.</summary>
public sealed class ConfettiAfterVideo : Component
{
    public ParticleEmitter? conf1, conf2;
    /// <summary>The session whose watched videos this celebrates, handed over by the builder.</summary>
    public GameManager? gameManager;
    private SessionLink _session;

    protected override void Start()
    {
        if (!_session.Attach(gameManager, Off, null)) return;
        _session.Session!.videoSuccess += ShowConfetti;
        Off();
    }

    protected override void OnDestroy()
    {
        if (_session.Session is { } gm) gm.videoSuccess -= ShowConfetti;
        _session.Detach();
    }

    public void ShowConfetti()
    {
        foreach (var c in new[] { conf1, conf2 })
        {
            if (c is null) continue;
            c.GameObject.SetActive(true);
            c.Play();
        }
    }

    public void StopConfetti() { conf1?.Stop(); conf2?.Stop(); }

    private void Off()
    {
        conf1?.GameObject.SetActive(false);
        conf2?.GameObject.SetActive(false);
    }
}
