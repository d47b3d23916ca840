using System.Numerics;
using troopway.managers;
using troopway.ui;
using Troopway.Platform;
using Troopway.Platform.Animation.Rigs;
using Troopway.Platform.Render;

namespace Troopway.Content;

/// <summary>
/// The podium the skin preview stands on while the skin screen is open: in front of the menu camera, above the list,
/// the preview turned to face the player. Hidden with the screen.
/// </summary>
public static class SkinStage
{
    /// <summary>Where the podium stands from the start of the track: high in front of the menu view.</summary>
    public static readonly Vector3 Offset = new(0f, 4.6f, 2.2f);
    /// <summary>The preview faces the camera, turned a little to show its side.</summary>
    public const float PreviewYaw = 200f;

    /// <summary>Builds the podium, gives the spawner its spot and the skin screen the podium to show.</summary>
    public static GameObject Build(Vector3 start, CharacterSpawner spawner, SkinScreen? screen)
    {
        var root = new GameObject("SkinStage");
        root.Transform.Position = start + Offset;
        RigParts.Part(root, "base", PrimitiveShape.Cylinder, new Vector3(0f, -0.12f, 0f), new Vector3(1.9f, 0.24f, 1.9f), Palette.PlayerDark);
        RigParts.Part(root, "rim", PrimitiveShape.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(1.75f, 0.06f, 1.75f), Palette.Gold);
        var glow = RigParts.Part(root, "glow", PrimitiveShape.Cylinder, new Vector3(0f, 0.06f, 0f), new Vector3(1.5f, 0.02f, 1.5f), Palette.Boost.WithAlpha(0.5f), rim: false);
        glow.Unlit = true;
        var spot = RigParts.Pivot(root, "skinSpawn", new Vector3(0f, 0.05f, 0f), new Vector3(0f, PreviewYaw, 0f));
        spawner.skinSpawn = spot.Transform;
        if (screen != null) screen.stage = root;
        root.SetActive(false);
        return root;
    }
}
