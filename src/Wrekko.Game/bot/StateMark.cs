/*
 * Immutable pair, compared by value, that a RunRecord collects in States.
 */
namespace Wrekko.Game.Bot;

public sealed record StateMark(string State, float Time);
