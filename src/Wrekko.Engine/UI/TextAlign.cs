/*
 * Alignment choices for a Text label, which starts at Center although the enum's zero value is
 * Left.
 */
namespace Wrekko.Engine.UI;

public enum TextAlign { Left, Center, Right }
