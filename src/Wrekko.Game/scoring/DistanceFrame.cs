namespace Wrekko.Game.Scoring;

/// <summary>One frame of the distance count: bar fill, reward so far, the distance text and the distance reached.</summary>
public readonly record struct DistanceFrame(float Fill, int Reward, string ScoreText, float Reached);
