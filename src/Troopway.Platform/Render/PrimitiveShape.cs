namespace Troopway.Platform.Render;

/// <summary>The built-in meshes, each unit-sized and centred on its object (a plane lies flat, facing up).</summary>
public enum PrimitiveShape { Box, Sphere, Cylinder, Capsule, Cone, Plane }
