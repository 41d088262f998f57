using Wrekko.Engine;

namespace Wrekko.Game;

public enum HapticImpact { Medium, Heavy }
