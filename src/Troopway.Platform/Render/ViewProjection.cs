using System.Numerics;

namespace Troopway.Platform.Render;

/// <summary>
/// View and projection for the left-handed world (camera looks along +z, +x on the right), in the row-vector
/// convention of <see cref="Matrix4x4"/>, with OpenGL's clip depth of -1 to 1.
/// </summary>
public static class ViewProjection
{
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        Matrix4x4 inverseRotation = Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(rotation)));
        return Matrix4x4.CreateTranslation(-position) * inverseRotation;
    }

    /// <summary>Perspective that keeps camera +x on screen right; front faces end up clockwise on screen.</summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        near = MathF.Max(near, 1e-4f);
        if (far <= near) far = near + 1f;
        if (!(aspect > 0f)) aspect = 1f;
        float f = 1f / MathF.Tan(Math.Clamp(verticalFovDegrees, 1f, 179f) * 0.5f * MathUtil.Deg2Rad);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (far - near), 1f,
            0f, 0f, -2f * far * near / (far - near), 0f);
    }

    /// <summary>Parallel projection of a <paramref name="width"/> × <paramref name="height"/> window of the view, same axes and depth as <see cref="Perspective"/>.</summary>
    public static Matrix4x4 Orthographic(float width, float height, float near, float far)
    {
        if (far <= near) far = near + 1f;
        return new Matrix4x4(
            2f / MathF.Max(width, 1e-6f), 0f, 0f, 0f,
            0f, 2f / MathF.Max(height, 1e-6f), 0f, 0f,
            0f, 0f, 2f / (far - near), 0f,
            0f, 0f, -(far + near) / (far - near), 1f);
    }

    /// <summary>Where a world point lands, in pixels from the bottom-left, and its clip w (≤ 0 is behind the camera).</summary>
    public static Vector3 ToScreen(Vector3 world, Matrix4x4 viewProjection, float width, float height)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        float w = MathF.Abs(clip.W) < 1e-8f ? 1e-8f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f * width, (clip.Y / w + 1f) * 0.5f * height, clip.W);
    }
}
