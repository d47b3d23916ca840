using System.Numerics;

namespace Troopway.Platform.Render;

/// <summary>
/// A triangle mesh built in code; the renderer uploads it once, the first time it is drawn, and keeps it while the game
/// runs, so share one instance between objects. Triangles wind counter-clockwise seen from outside: cross(b - a, c - a)
/// points along the outward normal (<see cref="MeshBuilder"/> does this for you). At most 65535 vertices.
/// </summary>
[SharedAsset]
public sealed class MeshData
{
    public required Vector3[] Vertices { get; init; }
    public required Vector3[] Normals { get; init; }
    public required ushort[] Indices { get; init; }
    /// <summary>Optional per-vertex colours, multiplied by the renderer's colour.</summary>
    public Color[]? Colors { get; init; }
    public string Name { get; init; } = "mesh";
    /// <summary>A coarser form drawn instead while the mesh shows smaller than <see cref="FarBelowPixels"/> on screen.</summary>
    public MeshData? Far { get; init; }
    public float FarBelowPixels { get; init; }
}
