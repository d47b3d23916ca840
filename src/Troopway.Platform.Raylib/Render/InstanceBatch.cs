using System.Numerics;

namespace Troopway.Platform.Render;

/// <summary>
/// The instances of one mesh drawn with one set of shading flags this frame. Each entry is the model matrix in
/// Raylib's column order with the instance colour in its bottom row, which the shader reads back and resets.
/// </summary>
internal sealed class InstanceBatch
{
    public InstanceBatch(GpuMesh mesh, ShadingFlags flags)
    {
        Mesh = mesh;
        Flags = flags;
    }

    public GpuMesh Mesh { get; }
    public ShadingFlags Flags { get; }
    public Matrix4x4[] Instances = new Matrix4x4[16];
    public int Count;
    /// <summary>The largest any of this frame's instances shows on screen, in pixels (draw order).</summary>
    public float Widest;

    public void Add(in Matrix4x4 model, Color color)
    {
        if (Count == Instances.Length) Array.Resize(ref Instances, Instances.Length * 2);
        Instances[Count++] = new Matrix4x4(
            model.M11, model.M21, model.M31, model.M41,
            model.M12, model.M22, model.M32, model.M42,
            model.M13, model.M23, model.M33, model.M43,
            color.R, color.G, color.B, color.A);
    }

    /// <summary>An instance scaled evenly and moved, without building a matrix (particles).</summary>
    public void Add(Vector3 position, float scale, Color color)
    {
        if (Count == Instances.Length) Array.Resize(ref Instances, Instances.Length * 2);
        Instances[Count++] = new Matrix4x4(
            scale, 0f, 0f, position.X,
            0f, scale, 0f, position.Y,
            0f, 0f, scale, position.Z,
            color.R, color.G, color.B, color.A);
    }
}
