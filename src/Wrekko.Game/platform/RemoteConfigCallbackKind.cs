namespace Wrekko.Game.Platform;

/// <summary>The bridge's messages, named after the component methods they call.</summary>
public enum RemoteConfigCallbackKind { InitializeSucceeded, InitializeFailed, FetchSucceeded, FetchFailed, JsonReceived }
