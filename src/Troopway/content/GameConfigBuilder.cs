using Troopway.Platform;
using troopway.util;

namespace Troopway.Content;

/// <summary>
/// Builds the game's configuration from the module catalogue and the counts of unit kinds below. Templates stay
/// empty here; the content builders of modules and units fill them in by id.
/// </summary>
public static class GameConfigBuilder
{
    /// <summary>Hero levels: one model and one hero table row each; merging stops at the last.</summary>
    public const int HeroLevels = 15;
    /// <summary>Hero skins the player can own; endgame progress stops the skin at 12.</summary>
    public const int Skins = 13;
    public const int EnemyKinds = 8;
    public const int BossKinds = 3;

    /// <summary>Track modules by id. Ids are permanent: the level table refers to them.</summary>
    public static readonly (string Name, ModuleKind Kind, float Length)[] TrackModules =
    {
        ("start_run", ModuleKind.Start, 16.5f),
        ("open_road", ModuleKind.Plain, 16.5f),
        ("recruit_pair", ModuleKind.Recruits, 16.5f),
        ("recruit_camp", ModuleKind.Recruits, 20f),
        ("wall_gaps", ModuleKind.Obstacles, 16.5f),
        ("sliding_blades", ModuleKind.MovingObstacles, 20f),
        ("spinning_bars", ModuleKind.RotatingObstacles, 16.5f),
        ("pressure_plates", ModuleKind.Traps, 20f),
        ("jump_gap", ModuleKind.JumpPad, 16.5f),
        ("boost_lane", ModuleKind.Boost, 24f),
        ("narrow_bridge", ModuleKind.Steering, 20f),
        ("scout_patrol", ModuleKind.Enemies, 16.5f),
        ("ambush", ModuleKind.Enemies, 20f),
        ("key_alcove", ModuleKind.Key, 16.5f),
        ("walled_recruits", ModuleKind.Mixed, 20f),
        ("gauntlet", ModuleKind.Mixed, 24f),
    };

    /// <summary>Endgame maps by endgame id; their count is the length of the endgame cycle.</summary>
    public static readonly (string Name, ModuleKind Kind, float Length)[] EndgameModules =
    {
        ("meadow_conquest", ModuleKind.Endgame, 60f),
        ("desert_conquest", ModuleKind.Endgame, 64f),
        ("glacier_conquest", ModuleKind.Endgame, 68f),
    };

    public static GameConfig Build()
    {
        var config = new GameConfig();
        for (int i = 0; i < TrackModules.Length; i++)
        {
            var (name, kind, length) = TrackModules[i];
            config.modules.Add(new ModuleEntry(i, name, kind, length));
        }
        for (int i = 0; i < EndgameModules.Length; i++)
        {
            var (name, kind, length) = EndgameModules[i];
            config.moduleCastles.Add(new ModuleEntry(i, name, kind, length));
        }
        for (int i = 0; i < Skins; i++) config.mainCharacters.Add(new GameConfig.MainCharacter());
        for (int i = 0; i < HeroLevels; i++)
        {
            config.characters.Add(null);
            config.iconCharacters.Add(null);
        }
        for (int i = 0; i < EnemyKinds; i++) config.enemies.Add(null);
        for (int i = 0; i < BossKinds; i++) config.bossPrefabs.Add(null);

        // Even levels under a cool morning sky, odd levels in warm afternoon haze.
        config.fogColors.Add(Color.FromHex(0x9FD3F0));
        config.fogColors.Add(Color.FromHex(0xF4C9A0));

        // Blood: entry 0 the player's crowd, entry 1 enemies; a boss takes the entry of its id.
        config.playerColors.Add(Color.FromHex(0xD7263D));
        config.playerColors.Add(Color.FromHex(0x5B2A86));
        config.playerColors.Add(Color.FromHex(0x2E7D32));
        config.playerColors.Add(Color.FromHex(0xF57C00));
        return config;
    }
}
