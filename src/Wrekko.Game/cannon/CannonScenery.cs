namespace Wrekko.Game.Cannon;

using Layout = Wrekko.Game.Layout.Layout;

/// <summary>One checked scenery file: the variant it lays out and what stands where.</summary>
public sealed record CannonScenery(SceneryVariant Variant, Layout Layout);
