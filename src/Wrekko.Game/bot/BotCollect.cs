
namespace Wrekko.Game.Bot;

/// <summary>How the bot collects a run's payout; <see cref="Rotate"/> takes the other four in turn, run by run.</summary>
public enum BotCollect { Free, Video, VideoCancel, VideoFail, Rotate }
