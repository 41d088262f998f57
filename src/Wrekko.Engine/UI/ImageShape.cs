/*
 * Outline choices for an Image; CornerRadius is stored separately from them.
 */
namespace Wrekko.Engine.UI;

public enum ImageShape { Rectangle, Rounded, Circle }
