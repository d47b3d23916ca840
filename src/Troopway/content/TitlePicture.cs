/*
 * Sets up the title scene: engine lighting and fog, a camera, and a root object holding meadow,
 * castle, trees and a crowd of figures. Build calls the helpers one after another, and each adds
 * its part under the root it is given; Castle calls Tower for each tower. The positions are tuned
 * to one view from behind the crowd along +Z to the gate, so moving the camera, the road or the
 * gate means checking the others. Only the scenery hangs under the returned root: the camera is a
 * separate object, and the lighting belongs to the current engine.
 */
using System.Numerics;
using Strider;
using Troopway.Platform;
using Troopway.Platform.Cameras;
using Troopway.Platform.Render;

namespace Troopway.Content;

/// <summary>
/// The picture behind the loading screen's title: the player's crowd running over a meadow to a castle on the skyline,
/// its hero cheering in front. Built from primitives and the game's own figures, so it shows from the first frame,
/// before the game's content is read.
/// </summary>
public static class TitlePicture
{
    static readonly Color Meadow = Color.FromHex(0x79C95A);
    static readonly Color MeadowFar = Color.FromHex(0x5FAE4A);
    static readonly Color Road = Color.FromHex(0xE9DDC3);
    static readonly Color Wall = Color.FromHex(0xC9C2B4);
    static readonly Color WallDark = Color.FromHex(0x9E968A);
    static readonly Color Roof = Color.FromHex(0xD6453D);
    static readonly Color Gate = Color.FromHex(0x4A3426);
    static readonly Color Tree = Color.FromHex(0x3E8E41);
    static readonly Color Trunk = Color.FromHex(0x7A5230);

    /// <summary>Where the castle's gate stands; the crowd runs towards it.</summary>
    public static readonly Vector3 GatePosition = new(0f, 0f, 42f);
    /// <summary>How many fighters run in the crowd.</summary>
    public const int CrowdSize = 18;

    /// <summary>Builds the camera, the light and the scene; returns the scene's root.</summary>
    public static GameObject Build()
    {
        // Overwrites the current engine's light and fog, and removing the returned root does not
        // bring the old values back.
        Light(Engine.Current.Lighting);
        var cam = new GameObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = Palette.Sky;
        camera.FieldOfView = 50f;
        camera.FarClip = 200f;
        cam.Transform.Position = new Vector3(0f, 5.2f, -12f);
        cam.Transform.LookAt(new Vector3(0f, 3.2f, 24f));
        cam.AddComponent<AvoidMobileNativeResolution>();

        var root = new GameObject("TitlePicture");
        Ground(root);
        Castle(root, GatePosition);
        Trees(root);
        Crowd(root);
        return root;
    }

    static void Light(SceneLighting light)
    {
        light.LightDirection = Vector3.Normalize(new Vector3(-0.5f, -1f, 0.6f));
        light.LightColor = new Color(0.78f, 0.74f, 0.66f);
        light.AmbientColor = new Color(0.48f, 0.52f, 0.60f);
        light.FogMode = FogMode.Linear;
        // Fog and camera background share the sky colour, so distant things melt into the sky. The
        // fog is full at 160, before the far clip at 200 could cut anything off visibly. The gate,
        // about 54 from the camera, gets (54 - 40) / 120, or roughly 12% fog.
        light.FogColor = Palette.Sky;
        light.FogStart = 40f;
        light.FogEnd = 160f;
    }

    static void Ground(GameObject root)
    {
        // The box is 1 thick and centred at -0.5, so its top lies at height 0, where the figures
        // and trees stand.
        Blocks.Decor(root, "meadow", PrimitiveShape.Box, new Vector3(0f, -0.5f, 40f), new Vector3(220f, 1f, 140f), Meadow);
        // The hills are spheres sunk into the ground: with a half height of 11 and the centre at
        // -8, only the top 3 units show.
        Blocks.Decor(root, "hill_left", PrimitiveShape.Sphere, new Vector3(-46f, -8f, 70f), new Vector3(60f, 22f, 40f), MeadowFar);
        Blocks.Decor(root, "hill_right", PrimitiveShape.Sphere, new Vector3(50f, -9f, 76f), new Vector3(70f, 24f, 44f), MeadowFar);
        // Its top is 0.04 above the meadow, because two surfaces at the same height would flicker.
        // It runs from z = -12, under the camera, to 44, just past the gate.
        Blocks.Decor(root, "road", PrimitiveShape.Box, new Vector3(0f, 0.02f, 16f), new Vector3(6f, 0.04f, 56f), Road);
    }

    static void Castle(GameObject root, Vector3 gate)
    {
        var castle = root.CreateChild("castle");
        // The parts below are placed relative to this point, so the castle moves as a whole with
        // the gate position.
        castle.Transform.Position = gate;
        const float halfWidth = 13f, wallHeight = 7f;
        Blocks.Decor(castle, "wall", PrimitiveShape.Box, new Vector3(0f, wallHeight * 0.5f, 1f), new Vector3(halfWidth * 2f, wallHeight, 2f), Wall);
        // Starts at -12.4 and steps by 1.6 up to 11.6, which makes 16 merlons; the corner towers
        // cover the ends of the row.
        for (float x = -halfWidth + 0.6f; x <= halfWidth - 0.5f; x += 1.6f)
            Blocks.Decor(castle, "merlon", PrimitiveShape.Box, new Vector3(x, wallHeight + 0.45f, 0.3f), new Vector3(0.9f, 0.9f, 0.6f), Wall);
        // The frame's front stands 0.2 before the wall and the gate's 0.3, so neither shares a
        // plane with what is behind it.
        Blocks.Decor(castle, "gate_frame", PrimitiveShape.Box, new Vector3(0f, 2.9f, -0.05f), new Vector3(5.2f, 5.8f, 0.3f), WallDark);
        Blocks.Decor(castle, "gate", PrimitiveShape.Box, new Vector3(0f, 2.5f, -0.15f), new Vector3(4f, 5f, 0.3f), Gate);
        Tower(castle, new Vector3(-halfWidth, 0f, 1f), 2.6f, 11f);
        Tower(castle, new Vector3(halfWidth, 0f, 1f), 2.6f, 11f);
        Tower(castle, new Vector3(-4.5f, 0f, 9f), 2.2f, 14f);
        Tower(castle, new Vector3(4.5f, 0f, 9f), 2.2f, 14f);
        Blocks.Decor(castle, "keep", PrimitiveShape.Box, new Vector3(0f, 6.5f, 9f), new Vector3(7f, 13f, 6f), Wall);
        // Its foot is at 13, the height of the keep, so this tower stands on the keep's roof.
        Tower(castle, new Vector3(0f, 13f, 9f), 1.8f, 5f);
    }

    /// <summary>
    /// Stacks the parts upwards from the foot: shaft, rim 0.6 thick, cone 1.8 radii high, and the
    /// flag at its tip. With radius 2.6 and height 11 the tip is at 11 + 0.6 + 4.68 = 16.28.
    /// </summary>
    static void Tower(GameObject castle, Vector3 foot, float radius, float height)
    {
        Blocks.Decor(castle, "tower", PrimitiveShape.Cylinder, foot + new Vector3(0f, height * 0.5f, 0f), new Vector3(radius * 2f, height, radius * 2f), Wall);
        Blocks.Decor(castle, "tower_rim", PrimitiveShape.Cylinder, foot + new Vector3(0f, height + 0.3f, 0f), new Vector3(radius * 2.3f, 0.6f, radius * 2.3f), WallDark);
        Blocks.Decor(castle, "roof", PrimitiveShape.Cone, foot + new Vector3(0f, height + 0.6f + radius * 0.9f, 0f), new Vector3(radius * 2.5f, radius * 1.8f, radius * 2.5f), Roof);
        var flag = castle.CreateChild("flag");
        flag.Transform.LocalPosition = foot + new Vector3(0f, height + 0.6f + radius * 1.8f, 0f);
        FlagRig.Build(flag, Palette.Player, 2.2f);
    }

    static void Trees(GameObject root)
    {
        Span<Vector3> spots = stackalloc Vector3[]
        {
            new(-9f, 0f, 12f), new(-13f, 0f, 22f), new(-8f, 0f, 32f), new(10f, 0f, 14f), new(14f, 0f, 25f), new(8.5f, 0f, 34f),
            new(-22f, 0f, 40f), new(23f, 0f, 42f),
        };
        for (int i = 0; i < spots.Length; i++)
        {
            var at = spots[i];
            float size = 1.6f + 0.3f * (i % 3);
            Blocks.Decor(root, "trunk", PrimitiveShape.Cylinder, at + new Vector3(0f, 0.9f, 0f), new Vector3(0.45f, 1.8f, 0.45f), Trunk);
            // The crown's lower edge is at 1.8 - 0.2 * size, a little below the trunk's top at
            // 1.8, so no gap shows at any of the sizes 1.6, 1.9 and 2.2.
            Blocks.Decor(root, "crown", PrimitiveShape.Sphere, at + new Vector3(0f, 1.8f + size * 0.8f, 0f), new Vector3(size * 2f), Tree);
        }
    }

    static void Crowd(GameObject root)
    {
        var look = new HumanoidLook
        {
            BodyColor = Palette.Player, LegColor = Palette.PlayerDark, SkinColor = Palette.Skin, AccentColor = Palette.Gold,
            Weapon = HumanoidWeapon.Sword,
        };
        // A loose wedge on the road, the nearest rows large in the lower part of the picture.
        for (int i = 0; i < CrowdSize; i++)
        {
            // Five to a row, so 18 runners fill three rows and put three in a fourth. Odd rows
            // shift by 0.6, and the remainder by 3 varies depth and heading so the ranks look
            // loose. Runner 7 is in row 1, column 2: across 0.6, z = 1.5 + 1.4 + 0.3 = 3.2,
            // heading straight on.
            int row = i / 5;
            float across = (i % 5 - 2f) * 1.25f + (row % 2 == 0 ? 0f : 0.6f);
            var at = new Vector3(across, 0f, 1.5f + row * 1.4f + 0.3f * (i % 3));
            var go = root.CreateChild("runner");
            go.Transform.Position = at;
            go.Transform.Rotation = MathUtil.Euler(0f, (i % 3 - 1) * 6f, 0f);
            HumanoidRig.Build(go, look);
            var run = go.AddComponent<DemoRunner>();
            run.Speed = 1.2f;
            run.Distance = 40f;
            run.Pace = 0.9f;
        }
        var hero = root.CreateChild("hero");
        hero.Transform.Position = new Vector3(-2.2f, 0f, 1.2f);
        // The runners face the castle at about 0 degrees; 160 turns the hero back towards the
        // camera, a little to one side.
        hero.Transform.Rotation = MathUtil.Euler(0f, 160f, 0f);
        // The with expression makes a changed copy, so the helmet, shield and larger scale do not
        // reach the look used for the crowd.
        HumanoidRig.Build(hero, look with { Headgear = HumanoidHeadgear.Helmet, Shield = true, Scale = 1.1f });
        hero.AddComponent<DemoCheer>().WinId = 1;
    }
}
