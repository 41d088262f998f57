/*
 * Holds the answer to a consent question; an unset value reads Unknown.
 */
namespace Wrekko.Game.Services;

public enum ConsentStatus { Unknown = 0, Granted = 1, Denied = 2 }
