namespace Wrekko.Game.Bot;

/// <summary>How the bot enters cannon mode; <see cref="Rotate"/> takes the other four in turn, game by game.</summary>
public enum CannonEntry { Free, Gems, Coins, Video, Rotate }
