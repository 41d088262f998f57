/*
 * Gives each of the five variants an explicit number, so reordering the names changes no value.
 */
namespace Wrekko.Game.Services.Consent;

public enum IDFAVariant { none = 0, First_A = 1, First_B = 2, Second_A = 3, Second_B = 4 }
