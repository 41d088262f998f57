namespace Wrekko.Game;

/// <summary>What a house ad reports to the facade.</summary>
public enum HouseAdOutcome
{
    VideoSuccess, VideoCancel, VideoFail,
    InterstitialDisplay, InterstitialClick, InterstitialClose, InterstitialFail,
}
