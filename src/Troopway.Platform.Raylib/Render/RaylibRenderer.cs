using System.Numerics;
using Raylib_cs;
using Troopway.Platform.Physics;
using RColor = Raylib_cs.Color;
using Ray = Troopway.Platform.Physics.Ray;

namespace Troopway.Platform.Render;

/// <summary>
/// Draws the scene with Raylib: every mesh renderer and particle with one lit, fogged shader, repeated meshes in
/// instanced batches, blob shadows under units. Create it after the window opens; call <see cref="DrawScene"/>
/// between BeginDrawing and EndDrawing.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    const float RimStrength = 0.55f;
    const float ShadowAlpha = 0.38f;
    const float ShadowLift = 0.02f;
    const float ShadowReach = 20f;
    const int ShadowRefreshFrames = 15;
    const float ShadowRefreshDistance = 0.5f;
    static readonly int ShadowRayMask = Layers.AllMask & ~(1 << Layers.IgnoreRaycast);

    readonly Shader shader;
    Material material;
    readonly int locLightDir, locLightColor, locAmbient, locCameraPos, locFogColor, locFogMode, locFogParams, locUnlit, locRim, locVertexLit;
    readonly GpuMesh[] primitives = new GpuMesh[6];
    readonly GpuMesh shadowDisc;
    readonly Dictionary<MeshData, GpuMesh?> uploaded = new(ReferenceEqualityComparer.Instance);
    readonly List<InstanceBatch> opaque = new();
    readonly List<InstanceBatch> transparent = new();
    readonly InstanceBatch shadows;
    // A long track lies mostly behind the camera: what cannot show this frame is not sent to the GPU.
    ViewFrustum frustum;
    Vector3 frameEye;
    float framePixelsPerUnit = 1f;
    readonly IconRenderer icons;
    Camera3D setupCamera = new(new Vector3(0f, 0f, -1f), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
    /// <summary>What BeginMode3D is handed before the real matrices are set.</summary>
    internal Camera3D SetupCamera => setupCamera;
    bool disposed;

    /// <summary>View × projection of the last frame drawn (row vectors); tests and tools map points with it.</summary>
    public Matrix4x4 LastViewProjection { get; private set; } = Matrix4x4.Identity;
    /// <summary>Draw calls of the last frame.</summary>
    public int LastDrawCalls { get; private set; }
    /// <summary>Instances drawn in the last frame, shadows included.</summary>
    public int LastInstances { get; private set; }

    public RaylibRenderer()
    {
        shader = Raylib.LoadShaderFromMemory(SceneShaders.Vertex, SceneShaders.Fragment);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("The scene shader did not compile on this GPU.");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        locLightDir = Raylib.GetShaderLocation(shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambientColor");
        locCameraPos = Raylib.GetShaderLocation(shader, "cameraPos");
        locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
        locFogMode = Raylib.GetShaderLocation(shader, "fogMode");
        locFogParams = Raylib.GetShaderLocation(shader, "fogParams");
        locUnlit = Raylib.GetShaderLocation(shader, "unlit");
        locRim = Raylib.GetShaderLocation(shader, "rim");
        locVertexLit = Raylib.GetShaderLocation(shader, "vertexLit");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        for (int i = 0; i < primitives.Length; i++) primitives[i] = GpuMesh.Upload(PrimitiveMeshes.Create((PrimitiveShape)i));
        shadowDisc = GpuMesh.Upload(PrimitiveMeshes.SoftDisc());
        shadows = new InstanceBatch(shadowDisc, ShadingFlags.Unlit | ShadingFlags.Transparent);
        icons = new IconRenderer(this);
    }

    /// <summary>Draws the model icons asked for since the last call into their pictures; call outside BeginDrawing.</summary>
    public void DrawIcons(Engine engine) => icons.DrawNew(engine.Icons);

    /// <summary>Clears to the camera's background and draws the 3D pass, world-space UI included.</summary>
    public void DrawScene(Engine engine, int width, int height)
    {
        var camera = engine.Cameras.Main;
        Vector3 eye;
        Quaternion rotation;
        float fov = 60f, near = 0.3f, far = 500f;
        Color background = engine.Lighting.FogColor;
        if (camera != null && camera.IsActiveAndEnabled)
        {
            eye = camera.Transform.Position;
            rotation = camera.Transform.Rotation;
            fov = camera.FieldOfView;
            near = camera.NearClip;
            far = camera.FarClip;
            background = camera.BackgroundColor;
        }
        else
        {
            // Nothing to look through: a view from behind and above the start of the track.
            eye = new Vector3(0f, 8f, -12f);
            rotation = MathUtil.LookRotation(new Vector3(0f, -8f, 18f));
        }
        Matrix4x4 view = ViewProjection.View(eye, rotation);
        Matrix4x4 projection = ViewProjection.Perspective(fov, height > 0 ? (float)width / height : 1f, near, far);
        LastViewProjection = view * projection;
        frustum = ViewFrustum.FromViewProjection(LastViewProjection);
        frameEye = eye;
        framePixelsPerUnit = height * 0.5f / MathF.Tan(Math.Clamp(fov, 1f, 179f) * 0.5f * MathUtil.Deg2Rad);

        Raylib.ClearBackground(ToRaylib(background));
        Raylib.BeginMode3D(setupCamera);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        SetFrameUniforms(engine.Lighting, eye);

        CollectMeshes(engine);
        CollectParticles(engine);

        LastDrawCalls = 0;
        LastInstances = 0;
        // Meshes wind counter-clockwise from outside; the mirrored view shows them clockwise, so front faces are culled away from us.
        Rlgl.SetCullFace(0);
        Rlgl.EnableBackfaceCulling();
        SortSmallFirst(opaque);
        DrawBatches(opaque);
        Rlgl.DisableDepthMask();
        if (shadows.Count > 0) Draw(shadows);
        DrawBatches(transparent);
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);

        UiRenderer.DrawWorldSpace(engine);
        Raylib.EndMode3D();

        ResetBatches(opaque);
        ResetBatches(transparent);
        shadows.Count = 0;
    }

    internal void SetFrameUniforms(SceneLighting lighting, Vector3 eye)
    {
        Vector3 light = MathUtil.NormalizedOrZero(lighting.LightDirection);
        if (light == Vector3.Zero) light = -Vector3.UnitY;
        SetVec3(locLightDir, light);
        SetVec3(locLightColor, Rgb(lighting.LightColor));
        SetVec3(locAmbient, Rgb(lighting.AmbientColor));
        SetVec3(locCameraPos, eye);
        SetVec3(locFogColor, Rgb(lighting.FogColor));
        Raylib.SetShaderValue(shader, locFogMode, (int)lighting.FogMode, ShaderUniformDataType.Int);
        SetVec3(locFogParams, new Vector3(MathF.Max(0f, lighting.FogDensity), lighting.FogStart, lighting.FogEnd));
    }

    void CollectMeshes(Engine engine)
    {
        var list = engine.Renderers.Meshes;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.GameObject == null || r.IsDestroyed) continue;
            Color color = r.Color;
            if (color.A <= 0.002f && !r.BlobShadow) continue;
            var mesh = r.Mesh != null ? Resolve(r.Mesh) : primitives[(int)r.Shape];
            if (mesh == null) continue;
            Matrix4x4 model = r.ModelMatrix;
            // The mesh's enclosing sphere scaled by the largest axis: one root for the view test and the size on screen.
            float radius = mesh.Radius * LargestScale(model);
            if (!frustum.Reaches(Vector3.Transform(mesh.Centre, model), radius)) continue;
            float pixels = ShownPixels(radius, new Vector3(model.M41, model.M42, model.M43));
            if (mesh.Far != null && pixels < mesh.FarBelowPixels) mesh = mesh.Far;
            if (color.A > 0.002f)
            {
                var flags = ShadingFlags.None;
                if (r.Unlit) flags |= ShadingFlags.Unlit;
                if (r.Rim) flags |= ShadingFlags.Rim;
                if (color.A < 0.998f) flags |= ShadingFlags.Transparent;
                // The ground, the islands and the walls: their faces are flat, so per-pixel light buys nothing there.
                if (flags == ShadingFlags.None) flags = ShadingFlags.VertexLit;
                var batch = Add(mesh, flags, model, color);
                batch.Widest = MathF.Max(batch.Widest, pixels);
            }
            if (r.BlobShadow) AddShadow(engine, r, mesh, model);
        }
    }

    // Rough height on screen of the mesh under that model matrix: its radius, scaled by the largest axis, over distance.
    static float LargestScale(in Matrix4x4 model)
    {
        float sx = model.M11 * model.M11 + model.M12 * model.M12 + model.M13 * model.M13;
        float sy = model.M21 * model.M21 + model.M22 * model.M22 + model.M23 * model.M23;
        float sz = model.M31 * model.M31 + model.M32 * model.M32 + model.M33 * model.M33;
        return MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    float ShownPixels(float radius, Vector3 at) =>
        radius * framePixelsPerUnit / MathF.Max(Vector3.Distance(frameEye, at), 1e-3f);

    void CollectParticles(Engine engine)
    {
        var systems = engine.Renderers.ParticleSystems;
        for (int s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            var alive = system.Alive;
            if (alive.Length == 0) continue;
            var near = ParticleMesh(system.Shape);
            var baseFlags = system.Unlit ? ShadingFlags.Unlit : ShadingFlags.None;
            for (int i = 0; i < alive.Length; i++)
            {
                ref readonly var p = ref alive[i];
                if (p.Size <= 0f || p.Color.A <= 0.002f) continue;
                var flags = p.Color.A < 0.998f ? baseFlags | ShadingFlags.Transparent : baseFlags;
                float pixels = ShownPixels(near.Radius * p.Size, p.Position);
                var mesh = near.Far != null && pixels < near.FarBelowPixels ? near.Far : near;
                var batch = mesh.Batch(flags);
                batch.Widest = MathF.Max(batch.Widest, pixels);
                if (batch.Count == 0) ((flags & ShadingFlags.Transparent) != 0 ? transparent : opaque).Add(batch);
                batch.Add(p.Position, p.Size, p.Color);
            }
        }
    }

    // Puffs and sparks are small and many: the figures' low-poly forms look the same at their size.
    GpuMesh ParticleMesh(PrimitiveShape shape)
    {
        var low = LowPolyMeshes.For(shape);
        return (low != null ? Resolve(low) : null) ?? primitives[(int)shape];
    }

    /// <summary>The GPU mesh a renderer draws: its own mesh uploaded once, else its primitive; none for a mesh that cannot be drawn.</summary>
    internal GpuMesh? MeshOf(MeshRenderer r) => r.Mesh != null ? Resolve(r.Mesh) : primitives[(int)r.Shape];

    /// <summary>Queues one instance the way the scene pass does (flags from the renderer's settings and colour).</summary>
    internal void Add(GpuMesh mesh, MeshRenderer r, in Matrix4x4 model)
    {
        var color = r.Color;
        if (color.A <= 0.002f) return;
        var flags = ShadingFlags.None;
        if (r.Unlit) flags |= ShadingFlags.Unlit;
        if (r.Rim) flags |= ShadingFlags.Rim;
        if (color.A < 0.998f) flags |= ShadingFlags.Transparent;
        Add(mesh, flags, model, color);
    }

    /// <summary>Draws what was queued with <see cref="Add(GpuMesh, MeshRenderer, in Matrix4x4)"/>, opaque first, and empties the queue.</summary>
    internal void DrawQueued()
    {
        Rlgl.SetCullFace(0);
        Rlgl.EnableBackfaceCulling();
        DrawBatches(opaque);
        Rlgl.DisableDepthMask();
        DrawBatches(transparent);
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        ResetBatches(opaque);
        ResetBatches(transparent);
    }

    InstanceBatch Add(GpuMesh mesh, ShadingFlags flags, in Matrix4x4 model, Color color)
    {
        var batch = mesh.Batch(flags);
        if (batch.Count == 0) ((flags & ShadingFlags.Transparent) != 0 ? transparent : opaque).Add(batch);
        batch.Add(model, color);
        return batch;
    }

    // Small things first: the ground and the island, drawn last, are shaded only where no figure already stands in front.
    static void SortSmallFirst(List<InstanceBatch> batches)
    {
        for (int i = 1; i < batches.Count; i++)
        {
            var b = batches[i];
            int j = i - 1;
            while (j >= 0 && batches[j].Widest > b.Widest) { batches[j + 1] = batches[j]; j--; }
            batches[j + 1] = b;
        }
    }

    // A soft disc on whatever lies below the lowest point of the mesh, smaller and fainter the higher it floats.
    void AddShadow(Engine engine, MeshRenderer owner, GpuMesh mesh, in Matrix4x4 model)
    {
        Vector3 localCentre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        Vector3 localHalf = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
        Vector3 centre = Vector3.Transform(localCentre, model);
        float hx = MathF.Abs(model.M11) * localHalf.X + MathF.Abs(model.M21) * localHalf.Y + MathF.Abs(model.M31) * localHalf.Z;
        float hy = MathF.Abs(model.M12) * localHalf.X + MathF.Abs(model.M22) * localHalf.Y + MathF.Abs(model.M32) * localHalf.Z;
        float hz = MathF.Abs(model.M13) * localHalf.X + MathF.Abs(model.M23) * localHalf.Y + MathF.Abs(model.M33) * localHalf.Z;
        float bottom = centre.Y - hy;
        float ground = engine.Physics.ColliderCount > 0 ? GroundUnder(engine, owner, new Vector3(centre.X, bottom + 0.01f, centre.Z)) : bottom;
        float height = MathF.Max(0f, bottom - ground);
        float fade = MathUtil.Clamp01(1f - height / 6f);
        if (fade <= 0f) return;
        // Narrow figures hide most of a disc their own width, so small ones get a wider margin.
        float diameter = (MathF.Max(hx, hz) * 3f + 0.2f) * (0.6f + 0.4f * fade);
        var m = new Matrix4x4(
            diameter, 0f, 0f, 0f,
            0f, 1f, 0f, 0f,
            0f, 0f, diameter, 0f,
            centre.X, ground + ShadowLift, centre.Z, 1f);
        shadows.Add(m, new Color(0f, 0f, 0f, ShadowAlpha * fade));
    }

    /// <summary>
    /// The ground a shadow lies on, looked up again only once its owner has moved a little or a few frames went by:
    /// the ground changes far more slowly than figures move.
    /// </summary>
    static float GroundUnder(Engine engine, MeshRenderer owner, Vector3 from)
    {
        int frame = engine.Time.FrameCount;
        var last = owner.ShadowProbe;
        if (frame - owner.ShadowFrame < ShadowRefreshFrames && MathF.Abs(from.X - last.X) < ShadowRefreshDistance &&
            MathF.Abs(from.Z - last.Z) < ShadowRefreshDistance && from.Y >= owner.ShadowGround - 0.05f)
            return owner.ShadowGround;
        float ground = engine.Physics.GroundBelow(from, ShadowReach, ShadowRayMask, out float y) ? y : from.Y - 0.01f;
        owner.ShadowProbe = from;
        owner.ShadowFrame = frame;
        owner.ShadowGround = ground;
        return ground;
    }

    GpuMesh? Resolve(MeshData data)
    {
        if (uploaded.TryGetValue(data, out var mesh)) return mesh;
        string? problem = GpuMesh.Validate(data);
        if (problem != null)
        {
            Log.Warning($"Mesh '{data.Name}' is not drawn: {problem}.");
            mesh = null;
        }
        else mesh = GpuMesh.Upload(data);
        uploaded[data] = mesh;
        if (mesh != null && data.Far != null && data.FarBelowPixels > 0f)
        {
            mesh.Far = Resolve(data.Far);
            mesh.FarBelowPixels = data.FarBelowPixels;
        }
        return mesh;
    }

    void DrawBatches(List<InstanceBatch> batches)
    {
        for (int i = 0; i < batches.Count; i++) Draw(batches[i]);
    }

    void Draw(InstanceBatch batch)
    {
        Raylib.SetShaderValue(shader, locUnlit, (batch.Flags & ShadingFlags.Unlit) != 0 ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, locRim, (batch.Flags & ShadingFlags.Rim) != 0 ? RimStrength : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locVertexLit, (batch.Flags & ShadingFlags.VertexLit) != 0 ? 1 : 0, ShaderUniformDataType.Int);
        fixed (Matrix4x4* instances = batch.Instances) Raylib.DrawMeshInstanced(batch.Mesh.Mesh, material, instances, batch.Count);
        LastDrawCalls++;
        LastInstances += batch.Count;
    }

    static void ResetBatches(List<InstanceBatch> batches)
    {
        for (int i = 0; i < batches.Count; i++)
        {
            batches[i].Count = 0;
            batches[i].Widest = 0f;
        }
        batches.Clear();
    }

    void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);

    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    internal static RColor ToRaylib(Color c)
    {
        static byte B(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return new RColor(B(c.R), B(c.G), B(c.B), B(c.A));
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var m in primitives) m?.Unload();
        shadowDisc.Unload();
        foreach (var m in uploaded.Values) m?.Unload();
        uploaded.Clear();
        icons.Dispose();
        Raylib.UnloadMaterial(material);
    }
}
