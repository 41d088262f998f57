using Wrekko.Engine;

namespace Wrekko.Game;

/// <summary>A volume near the course's end: the dummy's first entry starts the outro camera.</summary>
public sealed class ForceOutroAnimation : Component
{
    public bool canChangeAnim = true;
    private GameManager? _gm;


    protected override void Start()
    {
        _gm = GameManager.Instance;
        if (_gm is not null) _gm.Restart += HandleRestart;
    }

    protected override void OnDestroy()
    {
        if (_gm is not null) _gm.Restart -= HandleRestart;
    }

    private void HandleRestart() => canChangeAnim = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!canChangeAnim || other.GameObject.Layer != Layers.Ragdoll) return;
        if (EndScreenSummary.instance?.panRagdoll is { } pan) pan.canSteerInAir = false;
        JoystickInput.Release();
        canChangeAnim = false;
        GameManager.Instance?.SetOutroCameraAnim();
    }
}
