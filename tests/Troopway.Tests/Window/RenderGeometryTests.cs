/*
 * Checks the geometry and matrix code behind the renderer on the CPU, without opening a window.
 * The mesh tests walk the triangles and compare winding, normals and extents; the projection tests
 * push known points through ViewProjection and look at where they land. One test joins the two,
 * because outward winding only culls correctly if the projection turns it into the expected screen
 * direction. The remaining tests cover the layout of instance data and the messages for unusable
 * meshes.
 */
using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Cameras;
using Troopway.Platform.Render;

namespace Troopway.Tests.Window;

public class RenderGeometryTests
{
    [Theory]
    [InlineData(PrimitiveShape.Box, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Cylinder, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Capsule, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Cone, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Plane, 1f, 0f, 1f)]
    public void Primitives_are_centred_sized_and_wound_to_face_outwards(PrimitiveShape shape, float sx, float sy, float sz)
    {
        var mesh = PrimitiveMeshes.Create(shape);
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.True(mesh.Indices.Length >= 6 && mesh.Indices.Length % 3 == 0);

        // Starting from the opposite extremes lets the first vertex replace both bounds. A unit
        // shape must then span -0.5 to 0.5 on each axis; the plane has no height, hence its
        // expected 0.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var v in mesh.Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        AssertNear(new Vector3(sx, sy, sz), max - min);
        AssertNear(Vector3.Zero, (min + max) * 0.5f);

        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[t]], b = mesh.Vertices[mesh.Indices[t + 1]], c = mesh.Vertices[mesh.Indices[t + 2]];
            Vector3 cross = Vector3.Cross(b - a, c - a);
            // The cross product's length is twice the triangle's area, so a triangle with repeated
            // or collinear corners gives about zero and would make the direction checks below
            // meaningless.
            Assert.True(cross.LengthSquared() > 1e-12f, $"{shape}: degenerate triangle {t / 3}");
            // Summing the three corner normals gives the triangle's average direction, which works
            // for smooth shapes whose corners differ as well as for flat ones.
            Vector3 normals = mesh.Normals[mesh.Indices[t]] + mesh.Normals[mesh.Indices[t + 1]] + mesh.Normals[mesh.Indices[t + 2]];
            Assert.True(Vector3.Dot(cross, normals) > 0f, $"{shape}: triangle {t / 3} winds against its normals");
            // Every shape is convex around its centre, so each face points away from it.
            Vector3 outward = shape == PrimitiveShape.Plane ? Vector3.UnitY : (a + b + c) / 3f;
            // The plane lies at y = 0, so its centroids have no height and their dot product with
            // its normal would be zero; that is why it is compared with +Y instead.
            Assert.True(Vector3.Dot(cross, outward) > 0f, $"{shape}: triangle {t / 3} faces inwards");
        }
        foreach (var n in mesh.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
    }

    [Fact]
    public void Soft_disc_fades_from_a_solid_centre_to_a_clear_edge()
    {
        var disc = PrimitiveMeshes.SoftDisc();
        Assert.NotNull(disc.Colors);
        for (int i = 0; i < disc.Vertices.Length; i++)
        {
            float r = new Vector2(disc.Vertices[i].X, disc.Vertices[i].Z).Length();
            // Vertices lie in the XZ plane, so the radius ignores Y. Only the centre and the rim
            // near 0.5 are pinned down; alpha in between is left free.
            if (r < 1e-4f) Assert.Equal(1f, disc.Colors![i].A);
            if (r > 0.499f) Assert.Equal(0f, disc.Colors![i].A);
        }
    }

    [Theory]
    [InlineData(3f, 0f, 10f, 1, 0)]
    [InlineData(-3f, 0f, 10f, -1, 0)]
    [InlineData(0f, 2f, 10f, 0, 1)]
    [InlineData(0f, -2f, 10f, 0, -1)]
    public void Looking_along_plus_z_plus_x_is_on_the_right_and_plus_y_at_the_top(float x, float y, float z, int side, int vertical)
    {
        // System.Numerics multiplies row vectors from the left, so the view comes first and the
        // projection second; swapping them gives a different transform.
        var vp = ViewProjection.View(Vector3.Zero, Quaternion.Identity) * ViewProjection.Perspective(60f, 540f / 960f, 0.3f, 500f);
        var screen = ViewProjection.ToScreen(new Vector3(x, y, z), vp, 540f, 960f);
        Assert.True(screen.Z > 0f);
        // The middle of a 540 by 960 screen is (270, 480). Rounding to three decimals makes float
        // noise count as 0, so an axis that should stay centred has sign 0. Screen Y grows upwards
        // here: a point at y = 2 must land above 480.
        Assert.Equal(side, Math.Sign(MathF.Round(screen.X - 270f, 3)));
        Assert.Equal(vertical, Math.Sign(MathF.Round(screen.Y - 480f, 3)));
    }

    [Fact]
    public void Near_and_far_planes_map_to_the_ends_of_clip_depth_and_behind_is_negative()
    {
        // Depth runs from -1 at the near plane to 1 at the far plane after dividing by W, the
        // OpenGL range. A point behind the camera is recognised by its negative W, which the
        // division would otherwise hide.
        var p = ViewProjection.Perspective(60f, 1f, 0.5f, 200f);
        Vector4 near = Vector4.Transform(new Vector4(0f, 0f, 0.5f, 1f), p);
        Vector4 far = Vector4.Transform(new Vector4(0f, 0f, 200f, 1f), p);
        Vector4 behind = Vector4.Transform(new Vector4(0f, 0f, -5f, 1f), p);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
        Assert.True(behind.W < 0f);
    }

    [Fact]
    public void Faces_wound_outwards_appear_clockwise_so_the_renderer_culls_front_faces()
    {
        // A box's face towards a camera at -z: it must be the one left visible when clockwise triangles are kept.
        var vp = ViewProjection.View(new Vector3(0f, 0f, -5f), Quaternion.Identity) * ViewProjection.Perspective(60f, 1f, 0.3f, 100f);
        var box = PrimitiveMeshes.Box();
        int towards = 0;
        for (int t = 0; t < box.Indices.Length; t += 3)
        {
            Vector3 a = box.Vertices[box.Indices[t]], b = box.Vertices[box.Indices[t + 1]], c = box.Vertices[box.Indices[t + 2]];
            // The camera sits at z = -5 looking along +z, so only triangles whose outward normal
            // points to -z face it; the rest are skipped.
            if (Vector3.Cross(b - a, c - a).Z >= 0f) continue;
            towards++;
            Vector3 sa = ViewProjection.ToScreen(a, vp, 100f, 100f), sb = ViewProjection.ToScreen(b, vp, 100f, 100f), sc = ViewProjection.ToScreen(c, vp, 100f, 100f);
            // With Y growing upwards a negative result means clockwise: (0, 0), (0, 1), (1, 0)
            // gives 0 * 0 - 1 * 1 = -1.
            float signedArea = (sb.X - sa.X) * (sc.Y - sa.Y) - (sb.Y - sa.Y) * (sc.X - sa.X);
            Assert.True(signedArea < 0f, "a face towards the camera must be clockwise on screen");
        }
        // One box side is two triangles; the count also proves that the loop did not skip
        // everything and pass without checking.
        Assert.Equal(2, towards);
    }

    [Fact]
    public void Renderer_projection_agrees_with_the_camera_picking_math()
    {
        using var engine = new Engine();
        // This must match the 540 by 960 passed to ToScreen below, so that both results are in the
        // same pixels.
        engine.ScreenSize = new Vector2(540f, 960f);
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        go.Transform.Position = new Vector3(1f, 8f, -7f);
        go.Transform.LookAt(new Vector3(-2f, 0f, 12f));
        var vp = ViewProjection.View(go.Transform.Position, go.Transform.Rotation) *
                 ViewProjection.Perspective(cam.FieldOfView, cam.Aspect, cam.NearClip, cam.FarClip);
        foreach (var p in new[] { new Vector3(0f, 0f, 5f), new Vector3(3f, 1f, 20f), new Vector3(-4f, 2f, 9f) })
        {
            Vector3 mine = ViewProjection.ToScreen(p, vp, 540f, 960f);
            Vector3 picking = cam.WorldToScreenPoint(p);
            // Picking and drawing must agree to two decimals, otherwise a click would select
            // something other than what is seen under the pointer.
            Assert.Equal(picking.X, mine.X, 2);
            Assert.Equal(picking.Y, mine.Y, 2);
        }
    }

    [Fact]
    public void Instance_entry_carries_the_model_in_column_order_with_the_colour_in_its_bottom_row()
    {
        // Nothing is drawn here, only entries added and read back, so no real first argument is
        // needed.
        var batch = new InstanceBatch(null!, ShadingFlags.None);
        Matrix4x4 model = Matrix4x4.CreateScale(2f, 3f, 4f) * Matrix4x4.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f) * Matrix4x4.CreateTranslation(5f, 6f, 7f);
        var colour = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        for (int i = 0; i < 40; i++) batch.Add(model, colour);
        Assert.Equal(40, batch.Count);

        // What the shader does: read the colour from the bottom row, then put back 0 0 0 1.
        Matrix4x4 entry = batch.Instances[39];
        Assert.Equal(colour, new Color(entry.M41, entry.M42, entry.M43, entry.M44));
        // A System.Numerics matrix keeps its translation in the fourth row and 0 0 0 1 in the
        // fourth column. Transposed, that constant becomes the bottom row, which is free to carry
        // the colour; restoring it and transposing again must give back the model.
        entry.M41 = 0f; entry.M42 = 0f; entry.M43 = 0f; entry.M44 = 1f;
        Matrix4x4 back = Matrix4x4.Transpose(entry);
        Vector3 local = new(0.5f, -0.25f, 1f);
        AssertNear(Vector3.Transform(local, model), Vector3.Transform(local, back));
    }

    [Fact]
    public void Broken_mesh_data_is_reported_instead_of_drawn()
    {
        var good = PrimitiveMeshes.Box();
        // Validate returns null for a usable mesh and a message otherwise. Each broken mesh below
        // spoils one thing: an index of 99 beyond the box's vertices, a single normal for many
        // vertices, or no data at all.
        Assert.Null(GpuMesh.Validate(good));
        var outOfRange = new MeshData { Vertices = good.Vertices, Normals = good.Normals, Indices = new ushort[] { 0, 1, 99 } };
        Assert.Contains("past", GpuMesh.Validate(outOfRange));
        var missingNormals = new MeshData { Vertices = good.Vertices, Normals = new Vector3[1], Indices = good.Indices };
        Assert.Contains("normal", GpuMesh.Validate(missingNormals));
        var empty = new MeshData { Vertices = Array.Empty<Vector3>(), Normals = Array.Empty<Vector3>(), Indices = Array.Empty<ushort>() };
        Assert.NotNull(GpuMesh.Validate(empty));
    }

    /// <summary>
    /// Compares the distance between the two points, not each component, which absorbs float
    /// rounding from the matrix products.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
