namespace Wrekko.Game;

public sealed record StateMark(string State, float Time);
