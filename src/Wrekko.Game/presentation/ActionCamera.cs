using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Rendering;
using Wrekko.Game.Session;

namespace Wrekko.Game.Presentation;

/// <summary>
/// The action camera's mount: on the bonnet looking down the road while driving, then, once the dummy is
/// thrown, a close follow from behind and beside it that keeps the dummy and the ground ahead in view.
/// </summary>
public sealed class ActionCamera : Component
{
    public Transform? dummy;
    /// <summary>Where it sits while no model is known; each model has its own place over its bonnet.</summary>
    public Vector3 bonnetPosition = new(0f, 1.15f, 1.7f);
    public Vehicle.VehicleDefinition[] models = [];
    public Vector3 bonnetEuler = new(6f, 0f, 0f);
    public Vector3 followOffset = new(-1.1f, 1.2f, -2.6f);
    public float lookAhead = 2.5f;
    /// <summary>Height of the ground the flight comes down on.</summary>
    public float groundLevel;

    private Camera? _view;

    protected override void Start() => _view = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        var state = GameManager.Instance?.gameState ?? gameState.inMenu;
        if (dummy is not null && state is gameState.flying or gameState.dollStopped)
        {
            var d = dummy.Position;
            var pos = d + followOffset;
            pos.Y = MathF.Max(pos.Y, groundLevel + CameraRig.MinHeight * 0.8f);
            // the mount is the car's: it rises over the car when the car tumbles in between
            for (int i = 0; i < 12 && !SightLine.Clear(d, pos, Transform.Parent); i++) pos.Y += 0.4f;
            if (_view is not null) _view.Subject = dummy;
            Transform.Position = pos;
            Transform.Rotation = MathUtil.LookRotation(d + new Vector3(0f, -0.2f, lookAhead) - pos, Vector3.UnitY);
            return;
        }
        if (_view is not null) _view.Subject = null;
        Transform.LocalPosition = Mount();
        Transform.LocalRotation = MathUtil.Euler(bonnetEuler);
    }

    /// <summary>The mount of the model the car shows now.</summary>
    public Vector3 Mount()
    {
        foreach (var m in models)
            if (m.vehicleObject is { ActiveSelf: true }) return m.bonnetCamera;
        return bonnetPosition;
    }
}
