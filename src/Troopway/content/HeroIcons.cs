using System.Numerics;
using Strider;
using troopway.util;
using Troopway.Platform;
using Troopway.Platform.Render;

namespace Troopway.Content;

/// <summary>
/// The heroes' pictures for the screens, taken from their own models: one still figure per hero level, posed and
/// seen from a little to its right, drawn off screen once. A skin dresses the crowd as the hero level of its id, so
/// skin <c>i</c> shows the picture of hero level <c>i</c>.
/// </summary>
public static class HeroIcons
{
    /// <summary>Pixels of a hero picture, enough for the largest card that shows one.</summary>
    public const int Size = 256;
    public static readonly IconView View = new(Size, new Vector3(0.45f, 0.22f, 1f), Margin: 0.04f);
    const HumanoidPoseKind Pose = HumanoidPoseKind.Victory1;
    const float PosePhase = 0.25f;

    public static void Attach(GameConfig config, ModelIcons icons)
    {
        for (int i = 0; i < config.iconCharacters.Count; i++)
            config.iconCharacters[i] ??= icons.Icon(Figure(i), View);
        for (int i = 0; i < config.mainCharacters.Count; i++)
        {
            var entry = config.mainCharacters[i];
            if (entry.icon == null && config.iconCharacters.Count > 0)
                entry.icon = config.iconCharacters[Math.Min(i, config.iconCharacters.Count - 1)];
        }
    }

    /// <summary>A still template of hero level <paramref name="level"/>, facing its +z, for its picture only.</summary>
    static GameObject Figure(int level)
    {
        var root = GameObject.CreateTemplate($"hero_icon_{level}");
        var poser = HumanoidRig.Build(root, UnitTemplates.HeroLook(level));
        poser.Hold(Pose, PosePhase);
        return root;
    }
}
