using System.Numerics;

namespace Troopway.Platform.Render;

/// <summary>Collects vertices and triangles for a <see cref="MeshData"/>, winding each triangle to face its outward hint.</summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> vertices = new();
    readonly List<Vector3> normals = new();
    readonly List<Color> colors = new();
    readonly List<ushort> indices = new();
    bool hasColors;

    public int VertexCount => vertices.Count;

    public int AddVertex(Vector3 position, Vector3 normal)
    {
        if (vertices.Count >= ushort.MaxValue) throw new InvalidOperationException("A mesh holds at most 65535 vertices.");
        vertices.Add(position);
        normals.Add(normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY);
        colors.Add(Color.White);
        return vertices.Count - 1;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Color color)
    {
        int i = AddVertex(position, normal);
        colors[i] = color;
        hasColors = true;
        return i;
    }

    /// <summary>Adds a triangle whose front faces the side <paramref name="outward"/> points to.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 outward)
    {
        Vector3 cross = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (cross.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(cross, outward) < 0f) (b, c) = (c, b);
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    /// <summary>Adds a triangle facing the average of its vertex normals.</summary>
    public void AddTriangle(int a, int b, int c) => AddTriangle(a, b, c, normals[a] + normals[b] + normals[c]);

    /// <summary>A flat quad from four corners in order around it, facing <paramref name="normal"/>.</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
    {
        int a = AddVertex(p0, normal), b = AddVertex(p1, normal), c = AddVertex(p2, normal), d = AddVertex(p3, normal);
        AddTriangle(a, b, c, normal);
        AddTriangle(a, c, d, normal);
    }

    public MeshData Build(string name) => new()
    {
        Name = name,
        Vertices = vertices.ToArray(),
        Normals = normals.ToArray(),
        Indices = indices.ToArray(),
        Colors = hasColors ? colors.ToArray() : null,
    };
}
