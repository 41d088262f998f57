/*
 * Keys the boost level lookups of a won run's report.
 */
namespace Wrekko.Game.Session;

public enum BoostType { carSpeed = 0, carMass = 1, dollBounce = 2 }
