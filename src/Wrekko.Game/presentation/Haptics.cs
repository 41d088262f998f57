namespace Wrekko.Game;

public enum HapticImpact { Medium, Heavy }

/// <summary>
/// The haptics service. A desktop has no motor, so an impact becomes a short camera shake scaled by its
/// strength; whoever shakes the camera listens to <see cref="ImpactPlayed"/>.
/// </summary>
public static class Haptics
{
    public static bool Prepared { get; private set; }
    public static event Action<HapticImpact>? ImpactPlayed;

    public static void Prepare() => Prepared = true;
    public static void Release() => Prepared = false;

    /// <summary>Plays an impact when the vibration switch exists and is on.</summary>
    public static void Impact(HapticImpact strength)
    {
        if (VibrationStartAndStop.instance is not { vibrationOn: true }) return;
        ImpactPlayed?.Invoke(strength);
    }
}
