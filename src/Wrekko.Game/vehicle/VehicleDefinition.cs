using Wrekko.Engine.Core;

namespace Wrekko.Game.Vehicle;

/// <summary>One car model and its front wheels.</summary>
public sealed class VehicleDefinition : Component
{
    public string vehicleID = "";
    public GameObject? vehicleObject;
    public Transform? frontLeftWheel, frontRightWheel;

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
