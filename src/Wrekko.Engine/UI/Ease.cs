/*
 * Curve choices for Easing.Apply, where Linear takes the default branch.
 */
namespace Wrekko.Engine.UI;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, OutBack }
