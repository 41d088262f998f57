using Wrekko.Engine.Core;
using Wrekko.Engine.Rendering;
using Wrekko.Game.Session;

namespace Wrekko.Game.Scoring;

/// <summary>Confetti after a watched video; off again when the run restarts.</summary>
public sealed class ConfettiAfterVideo : Component
{
    public ParticleEmitter? conf1, conf2;
    private GameManager? _gm;

    protected override void Start()
    {
        _gm = GameManager.Instance;
        if (_gm is null) return;
        _gm.videoSuccess += ShowConfetti;
        _gm.Restart += Off;
        Off();
    }

    protected override void OnDestroy()
    {
        if (_gm is null) return;
        _gm.videoSuccess -= ShowConfetti;
        _gm.Restart -= Off;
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
