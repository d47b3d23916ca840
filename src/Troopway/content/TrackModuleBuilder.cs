using System.Numerics;
using troopway.controller;
using troopway.util;
using Troopway.Platform;

namespace Troopway.Content;

/// <summary>Builds the scene template of every track module and endgame map of the configuration.</summary>
public static class TrackModuleBuilder
{
    /// <summary>Half the width of the running surface; curbs stand just outside it.</summary>
    public const float HalfWidth = 5f;
    public const float CurbHeight = 0.8f;

    public static void AttachTemplates(GameConfig config)
    {
        foreach (var entry in config.modules) entry.template ??= BuildTrackModule(entry);
        foreach (var entry in config.moduleCastles) entry.template ??= EndgameMapBuilder.Build(entry);
    }

    /// <summary>The floor, curbs and stripes every module shares; designed modules add their pieces on top.</summary>
    public static GameObject BuildTrackModule(ModuleEntry entry)
    {
        var root = GameObject.CreateTemplate($"module_{entry.id}_{entry.name}");
        var tile = root.AddComponent<TileMap>();
        tile.length = entry.length;
        AddFloor(root, entry.length, HalfWidth);
        return root;
    }

    public static void AddFloor(GameObject root, float length, float halfWidth)
    {
        float full = length * 2f;
        Blocks.Box(root, "floor", new Vector3(0f, -0.5f, 0f), new Vector3(halfWidth * 2f, 1f, full), Palette.Track);
        Blocks.Decor(root, "floor_edge", Troopway.Platform.Render.PrimitiveShape.Box, new Vector3(0f, -1.6f, 0f), new Vector3(halfWidth * 2f + 0.6f, 1.2f, full), Palette.Stone);
        // Alternating curb blocks read as a racing edge and keep the crowd on the road.
        int blocks = Math.Max(1, (int)MathF.Round(full / 3f));
        float step = full / blocks;
        for (int i = 0; i < blocks; i++)
        {
            float z = -length + step * (i + 0.5f);
            var color = (i & 1) == 0 ? Palette.Curb : Palette.CurbAlt;
            Blocks.Box(root, "curb_l", new Vector3(-halfWidth - 0.3f, CurbHeight * 0.5f, z), new Vector3(0.6f, CurbHeight, step), color);
            Blocks.Box(root, "curb_r", new Vector3(halfWidth + 0.3f, CurbHeight * 0.5f, z), new Vector3(0.6f, CurbHeight, step), color);
        }
        Blocks.Decor(root, "seam", Troopway.Platform.Render.PrimitiveShape.Box, new Vector3(0f, 0.01f, -length + 0.15f), new Vector3(halfWidth * 2f, 0.02f, 0.3f), Palette.TrackStripe);
    }
}
