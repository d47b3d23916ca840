using System.Numerics;
using Raylib_cs;
using Troopway.Platform.UI;

namespace Troopway.Platform.Render;

/// <summary>
/// Draws model icons off screen with the scene's shader: each model once, seen from its view along a parallel
/// projection that fits it, at twice the size and scaled down for smooth edges, then handed to the UI as its picture.
/// </summary>
internal sealed unsafe class IconRenderer : IDisposable
{
    const int Supersample = 2;

    readonly RaylibRenderer renderer;
    readonly List<MeshRenderer> parts = new();
    readonly List<(GpuMesh Mesh, MeshRenderer Part, Matrix4x4 Model)> drawn = new();
    readonly SceneLighting lighting = new() { FogMode = FogMode.Off };
    ModelIcons? source;
    int done;

    public IconRenderer(RaylibRenderer renderer) => this.renderer = renderer;

    /// <summary>Draws the icons asked for since the last call; nothing to do costs one comparison.</summary>
    public void DrawNew(ModelIcons icons)
    {
        if (!ReferenceEquals(icons, source))
        {
            // Another engine's icons, or the first call: its pictures are drawn from the first.
            source = icons;
            done = 0;
        }
        var asked = icons.Asked;
        while (done < asked.Count) Draw(asked[done++]);
    }

    void Draw(ModelIcon icon)
    {
        if (UiRenderer.HasTexture(icon.Picture)) return;
        Collect(icon.Model);
        if (drawn.Count == 0)
        {
            Log.Warning($"Icon of '{icon.Model.Name}': the model has nothing to draw.");
            return;
        }
        var view = icon.View;
        var from = MathUtil.NormalizedOrZero(view.From);
        if (from == Vector3.Zero) from = -Vector3.UnitZ;
        var rotation = MathUtil.LookRotation(-from);
        var toView = Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));

        // The model's extent across the view and along it, from every part's box.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var (mesh, _, model) in drawn)
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X, (c & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y,
                    (c & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                var v = Vector3.Transform(Vector3.Transform(corner, model), toView);
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
        float side = MathF.Max(max.X - min.X, max.Y - min.Y) / MathF.Max(1f - 2f * view.Margin, 0.1f);
        var centre = Vector3.Transform(new Vector3((min.X + max.X) * 0.5f, (min.Y + max.Y) * 0.5f, min.Z - 1f), Matrix4x4.CreateFromQuaternion(rotation));
        float depth = max.Z - min.Z + 2f;

        int size = Math.Max(view.Size, 1) * Supersample;
        var target = Raylib.LoadRenderTexture(size, size);
        if (!Raylib.IsRenderTextureValid(target))
        {
            Log.Warning($"Icon of '{icon.Model.Name}': no off-screen picture could be made.");
            return;
        }
        lighting.LightDirection = view.Light;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Raylib.BeginMode3D(renderer.SetupCamera);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(ViewProjection.Orthographic(side, side, 0.01f, depth)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(ViewProjection.View(centre, rotation)));
        renderer.SetFrameUniforms(lighting, centre - from * 50f);
        foreach (var (mesh, part, model) in drawn) renderer.Add(mesh, part, model);
        renderer.DrawQueued();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();

        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        // The off-screen picture comes out bottom row first.
        Raylib.ImageFlipVertical(&image);
        Raylib.ImageResize(&image, view.Size, view.Size);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        UiRenderer.Provide(icon.Picture, texture);
    }

    /// <summary>Every shown part of the model with its matrix relative to the model's root.</summary>
    void Collect(GameObject model)
    {
        drawn.Clear();
        parts.Clear();
        Matrix4x4.Invert(model.Transform.LocalToWorld, out var rootInverse);
        Gather(model.Transform);
        foreach (var part in parts)
        {
            var mesh = renderer.MeshOf(part);
            if (mesh != null) drawn.Add((mesh, part, part.ModelMatrix * rootInverse));
        }
    }

    // A template never wakes, so its renderers are found by walking the shown objects rather than the registry.
    void Gather(Transform t)
    {
        var go = t.GameObject;
        var r = go.GetComponent<MeshRenderer>();
        if (r != null && r.Enabled) parts.Add(r);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.ActiveSelf) Gather(child);
        }
    }

    public void Dispose()
    {
        drawn.Clear();
        parts.Clear();
        source = null;
    }
}
