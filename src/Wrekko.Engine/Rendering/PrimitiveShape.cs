namespace Wrekko.Engine.Rendering;

/// <summary>A unit primitive, or <see cref="Mesh"/> for a renderer that draws its own <see cref="MeshData"/>.</summary>
public enum PrimitiveShape { Box, Sphere, Cylinder, Capsule, Plane, Cone, Mesh }
