using System.Numerics;
using Raylib_cs;

namespace Troopway.Platform.Render;

/// <summary>A mesh uploaded to the GPU once, with its local bounds and its batches by shading flags.</summary>
internal sealed unsafe class GpuMesh
{
    Mesh mesh;

    GpuMesh(Mesh mesh, Vector3 min, Vector3 max)
    {
        this.mesh = mesh;
        BoundsMin = min;
        BoundsMax = max;
        Radius = (max - min).Length() * 0.5f;
        Centre = (min + max) * 0.5f;
    }

    public Mesh Mesh => mesh;
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public readonly InstanceBatch?[] Batches = new InstanceBatch?[(int)ShadingFlags.Count];
    /// <summary>The coarser form drawn while the mesh shows smaller than <see cref="FarBelowPixels"/>.</summary>
    public GpuMesh? Far { get; set; }
    public float FarBelowPixels { get; set; }
    /// <summary>Half the diagonal of the local bounds: the mesh's size on screen is judged by it.</summary>
    public float Radius { get; }
    public Vector3 Centre { get; }

    public InstanceBatch Batch(ShadingFlags flags) => Batches[(int)flags] ??= new InstanceBatch(this, flags);

    /// <summary>Why the data cannot be drawn, or null when it can.</summary>
    public static string? Validate(MeshData data)
    {
        if (data.Vertices.Length == 0 || data.Indices.Length == 0) return "it has no triangles";
        if (data.Normals.Length != data.Vertices.Length) return "it has not one normal per vertex";
        if (data.Colors != null && data.Colors.Length != data.Vertices.Length) return "it has not one colour per vertex";
        if (data.Indices.Length % 3 != 0) return "its index count is not a multiple of three";
        int n = data.Vertices.Length;
        foreach (var i in data.Indices) if (i >= n) return $"index {i} is past its {n} vertices";
        return null;
    }

    /// <summary>Copies the data into Raylib's buffers and uploads it; the data must be valid.</summary>
    public static GpuMesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.Vertices.Length, data.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        var vertices = new Span<Vector3>(mesh.Vertices, data.Vertices.Length);
        var normals = new Span<Vector3>(mesh.Normals, data.Normals.Length);
        for (int i = 0; i < data.Vertices.Length; i++)
        {
            vertices[i] = data.Vertices[i];
            normals[i] = data.Normals[i];
            min = Vector3.Min(min, data.Vertices[i]);
            max = Vector3.Max(max, data.Vertices[i]);
        }
        data.Indices.AsSpan().CopyTo(new Span<ushort>(mesh.Indices, data.Indices.Length));
        if (data.Colors is { } colors)
        {
            mesh.AllocColors();
            var bytes = new Span<byte>(mesh.Colors, colors.Length * 4);
            for (int i = 0; i < colors.Length; i++)
            {
                bytes[i * 4] = ToByte(colors[i].R);
                bytes[i * 4 + 1] = ToByte(colors[i].G);
                bytes[i * 4 + 2] = ToByte(colors[i].B);
                bytes[i * 4 + 3] = ToByte(colors[i].A);
            }
        }
        Raylib.UploadMesh(&mesh, false);
        return new GpuMesh(mesh, min, max);
    }

    public void Unload()
    {
        if (mesh.VaoId == 0 && mesh.Vertices == null) return;
        Raylib.UnloadMesh(mesh);
        mesh = default;
    }

    static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
