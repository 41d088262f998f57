namespace Wrekko.Game.Platform;

/// <summary>A message from the bridge to the remote-configuration component, taken on the main thread.</summary>
public readonly record struct RemoteConfigCallback(RemoteConfigCallbackKind Kind, string Text = "");
