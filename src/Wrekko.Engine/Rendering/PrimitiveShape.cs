namespace Wrekko.Engine;

public enum PrimitiveShape { Box, Sphere, Cylinder, Capsule, Plane, Cone }
