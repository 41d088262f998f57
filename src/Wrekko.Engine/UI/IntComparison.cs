/*
 * Comparisons for AnimatorTransition.WhenInt; bool and trigger conditions carry the default,
 * Equal.
 */
namespace Wrekko.Engine.UI;

public enum IntComparison { Equal, NotEqual, Greater, Less }
