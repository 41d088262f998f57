using Wrekko.Engine.Hosting;

namespace Wrekko.Game.Presentation;

/// <summary>
/// The haptics service. A desktop has no motor, so an impact becomes a short camera shake scaled by its
/// strength; the camera shaker follows the vibration switch's <see cref="VibrationStartAndStop.ImpactPlayed"/>.
/// </summary>
public static class Haptics
{
    public static bool Prepared { get => PreparedLocal.Value; private set => PreparedLocal.Value = value; }
    private static readonly EngineLocal<bool> PreparedLocal = new();

    public static void Prepare() => Prepared = true;
    public static void Release() => Prepared = false;

    /// <summary>Plays an impact when the vibration switch exists and is on.</summary>
    public static void Impact(HapticImpact strength)
    {
        if (VibrationStartAndStop.instance is not { vibrationOn: true } vibration) return;
        vibration.PlayImpact(strength);
    }
}
