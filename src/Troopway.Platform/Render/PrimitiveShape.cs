namespace Troopway.Platform.Render;

/// <summary>
/// The built-in meshes, each inside the unit cube and centred on its object: box 1 × 1 × 1, sphere and cylinder of
/// diameter 1 and height 1, capsule of diameter 0.5 and height 1, cone with a base of diameter 1 at the bottom, plane of
/// 1 × 1 lying flat and facing up (see <see cref="PrimitiveMeshes"/>).
/// </summary>
public enum PrimitiveShape { Box, Sphere, Cylinder, Capsule, Cone, Plane }
