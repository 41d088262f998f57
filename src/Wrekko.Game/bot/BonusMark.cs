/*
 * Pairs a caption with a coin amount, immutable and compared by value.
 */
namespace Wrekko.Game.Bot;

public sealed record BonusMark(string Caption, int Coins);
