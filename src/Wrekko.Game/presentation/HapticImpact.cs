
/*
 * Impact strengths; CameraShaker gives Heavy its larger default magnitude, Medium the smaller.
 */
namespace Wrekko.Game.Presentation;

public enum HapticImpact { Medium, Heavy }
