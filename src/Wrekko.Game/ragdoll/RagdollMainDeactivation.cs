/*
 * Switches the StretchProtection components under the ragdoll on and off with the session state.
 * Awake turns them on before any state change arrives; after that driving turns them on,
 * dollStopped turns them off, and other states change nothing.
 */
using Wrekko.Engine.Core;
using Wrekko.Game.Session;

namespace Wrekko.Game.Ragdoll;

/// <summary>Holds the dummy's joints from the run start until it stops, then lets them go.</summary>
public sealed class RagdollMainDeactivation : Component
{
    public StretchProtection[] bones = Array.Empty<StretchProtection>();
    public GameObject? ragdoll;

    private SessionLink _session;

    protected override void Awake()
    {
        if (ragdoll is not null)
        {
            var found = new List<StretchProtection>();
            ragdoll.GetComponentsInChildren(found, includeInactive: true);
            bones = found.ToArray();
        }
        SetAll(true);
    }

    protected override void Start()
    {
        _session.Attach(null, HandleStateChanged);
    }

    protected override void OnDestroy()
    {
        _session.Detach();
    }

    private void HandleStateChanged(gameState state)
    {
        if (state == gameState.dollStopped) SetAll(false);
        else if (state == gameState.driving) SetAll(true);
    }

    private void SetAll(bool on)
    {
        // The list is gathered once, in Awake, so a bone destroyed since then is still in it and
        // must be skipped.
        foreach (var b in bones)
            if (b is not null && !b.IsDestroyed) b.Enabled = on;
    }
}
