using System.Numerics;
using Strider;
using Troopway.Platform;
using Troopway.Platform.Cameras;
using Troopway.Platform.Render;

namespace Troopway.Bench;

/// <summary>
/// An engine holding nothing but copies of the figure parts of an army, where the army stands, and the camera that
/// looks at it: the same boxes, spheres and capsules drawn the same instanced way, with no game, no map and no UI.
/// The copies are plain parts (no blob shadows: those belong to the game's ground).
/// </summary>
internal sealed class BareFigures : IDisposable
{
    public readonly Engine Engine;
    public int Parts { get; }

    public BareFigures(Engine game, IReadOnlyList<Controller> army)
    {
        var renderers = new List<MeshRenderer>();
        var parts = new List<(PrimitiveShape Shape, MeshData? Mesh, Color Color, bool Unlit, bool Rim, Matrix4x4 Model)>();
        foreach (var unit in army)
        {
            renderers.Clear();
            unit.GameObject.GetComponentsInChildren(renderers);
            foreach (var r in renderers)
                if (r.IsActiveAndEnabled && r.Color.A > 0.002f) parts.Add((r.Shape, r.Mesh, r.Color, r.Unlit, r.Rim, r.ModelMatrix));
        }
        var source = game.Cameras.Main ?? throw new InvalidOperationException("the game has no camera");
        var lighting = game.Lighting;

        Engine = new Engine();
        Engine.ScreenSize = game.ScreenSize;
        var light = Engine.Lighting;
        light.LightDirection = lighting.LightDirection;
        light.LightColor = lighting.LightColor;
        light.AmbientColor = lighting.AmbientColor;
        light.FogMode = lighting.FogMode;
        light.FogColor = lighting.FogColor;
        light.FogDensity = lighting.FogDensity;
        light.FogStart = lighting.FogStart;
        light.FogEnd = lighting.FogEnd;

        var eye = new GameObject("camera");
        eye.Transform.Position = source.Transform.Position;
        eye.Transform.Rotation = source.Transform.Rotation;
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = source.FieldOfView;
        camera.NearClip = source.NearClip;
        camera.FarClip = source.FarClip;
        camera.BackgroundColor = source.BackgroundColor;

        foreach (var p in parts)
        {
            var go = new GameObject("part");
            Matrix4x4.Decompose(p.Model, out var scale, out var rotation, out var position);
            go.Transform.LocalScale = scale;
            go.Transform.Rotation = rotation;
            go.Transform.Position = position;
            var r = go.AddComponent<MeshRenderer>();
            r.Shape = p.Shape;
            r.Mesh = p.Mesh;
            r.Color = p.Color;
            r.Unlit = p.Unlit;
            r.Rim = p.Rim;
        }
        Parts = parts.Count;
        game.MakeCurrent();
    }

    public void Dispose()
    {
        Engine.Dispose();
    }
}
