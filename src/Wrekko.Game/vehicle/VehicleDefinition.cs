using System.Numerics;
using Wrekko.Engine.Core;

namespace Wrekko.Game.Vehicle;

/// <summary>One car model and its front wheels.</summary>
public sealed class VehicleDefinition : Component
{
    public string vehicleID = "";
    public GameObject? vehicleObject;
    public Transform? frontLeftWheel, frontRightWheel;
    /// <summary>Where the action camera sits on this model, in the car's space: over the bonnet's front, so a strip of it shows.</summary>
    public Vector3 bonnetCamera = new(0f, 1.15f, 1.7f);

    public void UseVehicle()
    {
        vehicleObject?.SetActive(true);
        var car = RearWheelDrive.instance;
        if (car is null) return;
        car.leftFRWheel = frontLeftWheel;
        car.rightFRWheel = frontRightWheel;
    }

    public void TurnOff() => vehicleObject?.SetActive(false);
}
