namespace Wrekko.Game.Session;

/// <summary>Run outcome as analytics names it.</summary>
public enum GameResult { failed = 0, jumped = 1, hiscore = 2, won = 3, extra = 4, extra_hiscore = 5 }
