namespace Wrekko.Game;

public sealed record BonusMark(string Caption, int Coins);
