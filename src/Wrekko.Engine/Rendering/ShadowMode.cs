namespace Wrekko.Engine.Rendering;

/// <summary>How the world's shadows are drawn: none, soft round blobs under things, or a shadow map from the sun.</summary>
public enum ShadowMode { Off, Blob, Mapped }
