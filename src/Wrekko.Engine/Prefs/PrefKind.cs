/*
 * SqlitePreferences stores these numbers in its rows and indexes KindValues by them, so they must
 * stay fixed.
 */
namespace Wrekko.Engine.Prefs;

public enum PrefKind { Int = 0, Float = 1, String = 2 }
