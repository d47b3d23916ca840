using troopway.controller;
using troopway.managers;
using troopway.util;
using Troopway.Content;
using Troopway.Platform;

namespace Troopway.Tests.Endgame;

/// <summary>The pieces every endgame fixture sets up the same way, on the calling thread's engine.</summary>
internal static class EndgameKit
{
    /// <summary>
    /// The game's configuration with the real unit templates, bare track modules of the catalogue's lengths and the
    /// real endgame maps; <paramref name="author"/> may rework the map of endgame <paramref name="authored"/> first.
    /// </summary>
    public static GameConfig Config(int authored = -1, Action<EndgameMapData>? author = null)
    {
        GameplayManager.ClearDeathListeners();
        ObjectPool.poolingMap.Clear();
        ObjectPool.poolingMapStr.Clear();
        var config = GameConfigBuilder.Build();
        UnitTemplates.Attach(config);
        foreach (var entry in config.modules)
        {
            var bare = GameObject.CreateTemplate($"bare_{entry.id}");
            bare.AddComponent<TileMap>().length = entry.length;
            entry.template = bare;
        }
        foreach (var entry in config.moduleCastles)
        {
            var data = EndgameMapLoader.LoadFor(entry, EndgameMapLoader.DefaultFolder);
            if (entry.id == authored) author?.Invoke(data);
            entry.template = EndgameMapBuilder.Build(entry, data);
        }
        return config;
    }

    /// <summary>The profile manager, awake with <paramref name="config"/>, its profile at the given level and platform.</summary>
    public static DataManager Profile(GameConfig config, int level, int endgameId, int platformId, int gold)
    {
        var dataObj = new GameObject("DataManager");
        dataObj.SetActive(false);
        var data = dataObj.AddComponent<DataManager>();
        data.gameConfig = config;
        dataObj.SetActive(true);
        var profile = data.userData;
        profile.CurrentLevel = level;
        profile.CurrentEndgameID = endgameId;
        profile.CurrentPlatformID = platformId;
        profile.Gold = gold;
        return data;
    }

    /// <summary>Effects, analytics, ads, the camera rig with its touch area and joystick, and the screens.</summary>
    public static UIManager Screens(out EffectManager effects)
    {
        effects = EffectLibrary.CreateEffectManager();
        new GameObject("Analytics").AddComponent<AnalyticsManager>();
        AdsController.Ensure();
        CameraRigBuilder.Build(CameraRigBuilder.StartPosition, null, out _);
        return ScreensBuilder.Build();
    }
}
