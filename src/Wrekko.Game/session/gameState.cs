namespace Wrekko.Game.Session;

/// <summary>Run state of the main mode.</summary>
public enum gameState { inMenu = 0, driving = 1, flying = 2, dollStopped = 3 }
