/*
 * Numbers the three axes from 0 to 2.
 */
namespace Wrekko.Game.Session;

public enum Axis { x = 0, y = 1, z = 2 }
