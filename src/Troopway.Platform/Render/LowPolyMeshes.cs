namespace Troopway.Platform.Render;

/// <summary>
/// The round primitives cut down for models drawn by the hundred (figures): the same unit-cube shapes as
/// <see cref="PrimitiveMeshes"/> with a few facets, each with a coarser form for when it shows only a few pixels big.
/// Boxes are left as they are: twelve triangles already.
/// </summary>
public static class LowPolyMeshes
{
    /// <summary>Parts shown smaller than this many pixels are drawn in their far form.</summary>
    public const float FarBelowPixels = 14f;

    static readonly MeshData sphere = Near(PrimitiveMeshes.Sphere(8, 5, "low sphere"), PrimitiveMeshes.Sphere(5, 3, "far sphere"));
    static readonly MeshData capsule = Near(PrimitiveMeshes.Capsule(6, 1, "low capsule"), PrimitiveMeshes.Capsule(4, 1, "far capsule"));
    static readonly MeshData cylinder = Near(PrimitiveMeshes.Cylinder(8, "low cylinder"), PrimitiveMeshes.Cylinder(5, "far cylinder"));
    static readonly MeshData cone = Near(PrimitiveMeshes.Cone(8, "low cone"), PrimitiveMeshes.Cone(5, "far cone"));

    /// <summary>The low-poly mesh of a shape, or none when the built-in one is as cheap (box, plane).</summary>
    public static MeshData? For(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Sphere => sphere,
        PrimitiveShape.Capsule => capsule,
        PrimitiveShape.Cylinder => cylinder,
        PrimitiveShape.Cone => cone,
        _ => null,
    };

    static MeshData Near(MeshData near, MeshData far) => new()
    {
        Name = near.Name,
        Vertices = near.Vertices,
        Normals = near.Normals,
        Indices = near.Indices,
        Far = far,
        FarBelowPixels = FarBelowPixels,
    };
}
