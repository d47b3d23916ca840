namespace Troopway.Platform.Render;

/// <summary>
/// The built-in meshes, each filling the unit cube and centred on its object, so a scale is the shape's size: box;
/// sphere, cylinder and capsule of diameter 1 and height 1 (scale a capsule 1 : 2 : 1 for round ends); cone with its
/// base at the bottom; plane of 1 × 1 lying flat and facing up (see <see cref="PrimitiveMeshes"/>).
/// </summary>
public enum PrimitiveShape { Box, Sphere, Cylinder, Capsule, Cone, Plane }
