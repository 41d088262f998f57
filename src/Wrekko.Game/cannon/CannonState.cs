namespace Wrekko.Game.Cannon;

/// <summary>The cannon's top-level state; the aiming components act only in <see cref="aiming"/>.</summary>
public enum CannonState { waiting = 0, aiming = 1, shot = 2, waitForEnd = 3, end = 4 }
