using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Cameras;
using Troopway.Platform.Render;

namespace Troopway.Content;

/// <summary>A lit, fogged look at the renderer: a long track along +z, shapes in saturated colours, walking figures.</summary>
public static class DemoScene
{
    static readonly Color Sky = Color.FromHex(0x8FD3F5);
    static readonly Color[] Palette =
    {
        Color.FromHex(0xFF4D4D), Color.FromHex(0xFFB830), Color.FromHex(0x3DDC84), Color.FromHex(0x3D8BFF),
        Color.FromHex(0xB05CFF), Color.FromHex(0xFF6FB5), Color.FromHex(0x2ED6D6), Color.FromHex(0xFFE14D),
    };

    public static void Build()
    {
        var engine = Engine.Current;
        var light = engine.Lighting;
        light.LightDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
        light.LightColor = new Color(0.72f, 0.69f, 0.63f);
        light.AmbientColor = new Color(0.44f, 0.48f, 0.56f);
        light.FogMode = FogMode.Linear;
        light.FogColor = Sky;
        light.FogStart = 25f;
        light.FogEnd = 110f;

        var cam = new GameObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = Sky;
        camera.FieldOfView = 60f;
        camera.FarClip = 200f;
        cam.Transform.Position = new Vector3(0f, 8f, -7f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 11f));

        Part("Track", PrimitiveShape.Box, new Vector3(0f, -0.25f, 60f), new Vector3(8f, 0.5f, 150f), Color.FromHex(0xE4DED3));
        Part("Rail L", PrimitiveShape.Box, new Vector3(-4.2f, 0.1f, 60f), new Vector3(0.4f, 0.6f, 150f), Color.FromHex(0xFF8A3D));
        Part("Rail R", PrimitiveShape.Box, new Vector3(4.2f, 0.1f, 60f), new Vector3(0.4f, 0.6f, 150f), Color.FromHex(0x3D8BFF));
        for (int i = 0; i < 14; i++)
            Part("Stripe", PrimitiveShape.Box, new Vector3(0f, 0.005f, 4f + i * 10f), new Vector3(7.6f, 0.02f, 0.5f), Color.FromHex(0xC9C1B3));
        Part("Ground", PrimitiveShape.Plane, new Vector3(0f, -1.5f, 60f), new Vector3(400f, 1f, 400f), Color.FromHex(0x7CCB6A));

        var rng = engine.Random;
        var shapes = new[] { PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Cone, PrimitiveShape.Capsule };
        for (int i = 0; i < 36; i++)
        {
            var shape = shapes[i % shapes.Length];
            float side = (i & 1) == 0 ? -1f : 1f;
            float size = rng.Range(0.7f, 1.4f);
            float height = shape == PrimitiveShape.Capsule ? size * 2f : shape == PrimitiveShape.Cylinder ? size * 1.6f : size;
            var pos = new Vector3(side * rng.Range(1.2f, 3.4f), height * 0.5f, 6f + i * 3f);
            var part = Part($"Prop {i}", shape, pos, new Vector3(size, height, size), Palette[i % Palette.Length]);
            part.Transform.Rotation = MathUtil.Euler(0f, rng.Range(0f, 90f), 0f);
            part.GetComponent<MeshRenderer>()!.BlobShadow = true;
        }

        for (int i = 0; i < 8; i++)
            Figure(new Vector3(0f, 0f, 3f + i * 2.2f), Palette[(i * 3) % Palette.Length], i * 0.8f, 1.2f + 0.3f * (i % 3));

        // Floating markers show the rim-lit, unlit and see-through paths.
        var gate = Part("Gate", PrimitiveShape.Box, new Vector3(0f, 1.5f, 30f), new Vector3(7.6f, 3f, 0.2f), Color.FromHex(0x2ED6D6, 0.35f));
        gate.GetComponent<MeshRenderer>()!.Unlit = true;
    }

    static GameObject Part(string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Color = color;
        return go;
    }

    static void Figure(Vector3 position, Color color, float phase, float span)
    {
        var root = new GameObject("Figure");
        root.Transform.Position = position;
        var walker = root.AddComponent<DemoWalker>();
        walker.Phase = phase;
        walker.Span = span;
        walker.Speed = 1.3f;

        var body = root.CreateChild("Body");
        body.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
        var b = body.AddComponent<MeshRenderer>();
        b.Shape = PrimitiveShape.Capsule;
        b.MeshScale = new Vector3(0.55f, 1.1f, 0.55f);
        b.Color = color;
        b.Rim = true;
        b.BlobShadow = true;

        var head = root.CreateChild("Head");
        head.Transform.LocalPosition = new Vector3(0f, 1.3f, 0f);
        head.Transform.LocalScale = new Vector3(0.45f, 0.45f, 0.45f);
        var h = head.AddComponent<MeshRenderer>();
        h.Shape = PrimitiveShape.Sphere;
        h.Color = Color.FromHex(0xFFD9B3);
        h.Rim = true;

        var nose = root.CreateChild("Visor");
        nose.Transform.LocalPosition = new Vector3(0f, 1.32f, 0.2f);
        nose.Transform.LocalScale = new Vector3(0.3f, 0.1f, 0.1f);
        nose.AddComponent<MeshRenderer>().Color = Color.FromHex(0x222233);
    }
}
