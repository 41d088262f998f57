using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Input;
using Wrekko.Engine.Physics;
using Wrekko.Game.Session;

namespace Wrekko.Game.Elements;

/// <summary>
/// The hips-kick perk: once per flight, a tap kicks the flying dummy's hips up and on by the perk's amount.
/// </summary>
public sealed class HipsKickInAir : Component
{
    public Rigidbody? hips;
    public bool armed;

    private SessionLink _session;

    protected override void Start() => _session.Attach(() => armed = false, HandleStateChanged);

    protected override void OnDestroy() => _session.Detach();

    private void HandleStateChanged(gameState state) =>
        armed = state == gameState.flying && ElementPerks.Amount(ElementPerk.hipsKickInAir) > 0f;

    protected override void Update()
    {
        if (!armed) return;
        var input = GameInput.State;
        if (input.GetKeyDown(GameKey.Tap) || input.PointerPressed) Kick();
    }

    public void Kick()
    {
        if (!armed || hips is null) return;
        armed = false;
        float k = ElementPerks.Amount(ElementPerk.hipsKickInAir);
        if (!float.IsFinite(k) || k <= 0f) return;
        hips.Velocity += new Vector3(0f, k, k * 0.5f);
    }
}
