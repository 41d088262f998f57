namespace Wrekko.Game.Ragdoll;

/// <summary>What a water surface tells the dummy's flight when the dummy touches it.</summary>
public interface IWaterTouchReceiver
{
    void ChangeStoppedWaterBoolOnTrue();
}
