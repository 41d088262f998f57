namespace Wrekko.Game.Platform;

/// <summary>An HTTP answer: its status code and its body as text.</summary>
public readonly record struct ServiceAnswer(int Status, string Body);
