using System.Numerics;
using troopway.controller;
using troopway.util;
using Troopway.Platform;
using Troopway.Platform.Render;

namespace Troopway.Content;

/// <summary>Builds an endgame map template: the arrival area, the board's ground and the castle beyond.</summary>
public static class EndgameMapBuilder
{
    public const float HalfWidth = 14f;

    public static GameObject Build(ModuleEntry entry)
    {
        var root = GameObject.CreateTemplate($"endgame_{entry.id}_{entry.name}");
        var tile = root.AddComponent<TileMap>();
        tile.length = entry.length;
        root.AddComponent<EndgameController>();
        float length = entry.length;

        // A funnel from the track into the wide arrival ground.
        TrackModuleBuilder.AddFloor(root, length, HalfWidth);
        Blocks.Decor(root, "lawn", PrimitiveShape.Box, new Vector3(0f, 0.02f, 0f), new Vector3(HalfWidth * 2f - 2f, 0.04f, length * 2f - 4f), GroundColor(entry.id));

        // The castle that closes the map.
        float z = length - 8f;
        var wall = ThemeColor(entry.id);
        Blocks.Box(root, "keep", new Vector3(0f, 4f, z), new Vector3(10f, 8f, 6f), wall);
        Blocks.Box(root, "gate", new Vector3(0f, 1.8f, z - 3.05f), new Vector3(3.2f, 3.6f, 0.2f), Palette.Wood, collider: false);
        for (int side = -1; side <= 1; side += 2)
        {
            Blocks.Solid(root, "tower", PrimitiveShape.Cylinder, new Vector3(side * 7f, 5f, z), new Vector3(4f, 10f, 4f), wall);
            Blocks.Decor(root, "roof", PrimitiveShape.Cone, new Vector3(side * 7f, 11.5f, z), new Vector3(5f, 3f, 5f), Palette.Enemy);
            Blocks.Box(root, "rampart", new Vector3(side * 10.5f, 2f, z), new Vector3(5f, 4f, 3f), wall);
        }
        Blocks.Decor(root, "banner", PrimitiveShape.Box, new Vector3(0f, 9.5f, z - 3.1f), new Vector3(2.4f, 3f, 0.1f), Palette.Enemy);
        return root;
    }

    static Color ThemeColor(int id) => (id % 3) switch
    {
        0 => Color.FromHex(0xD9CBB0),
        1 => Color.FromHex(0xE8B27A),
        _ => Color.FromHex(0xC9E3F2),
    };

    static Color GroundColor(int id) => (id % 3) switch
    {
        0 => Palette.Grass,
        1 => Color.FromHex(0xF2D38B),
        _ => Color.FromHex(0xEAF6FF),
    };
}
