namespace Wrekko.Game.Platform;

/// <summary>One key/value pair as the remote-configuration bridge lists it.</summary>
public readonly record struct RemoteConfigEntry(string Key, string Value);
