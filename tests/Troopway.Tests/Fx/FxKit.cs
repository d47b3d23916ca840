using Troopway.Content;
using Troopway.Platform;
using troopway.controller;
using troopway.managers;
using troopway.util;

namespace Troopway.Tests.Fx;

/// <summary>Shared set-up of the effect tests: a fresh engine with empty pools and the real effect manager.</summary>
internal static class FxKit
{
    public const float Frame = 1f / 60f;

    /// <summary>A new engine: its pools and sound counter are its own, so they start empty.</summary>
    public static Engine NewEngine()
    {
        var engine = new Engine(seed: 7);
        GameStartup.Configure(engine);
        return engine;
    }

    public static EffectManager NewManager()
    {
        var m = EffectLibrary.CreateEffectManager();
        Assert.Same(m, EffectManager.Instance);
        return m;
    }

    /// <summary>Wakes the real profile manager on the authored tables.</summary>
    public static DataManager WakeDataManager()
    {
        var go = new GameObject("DataManager");
        go.SetActive(false);
        var dm = go.AddComponent<DataManager>();
        dm.gameConfig = GameConfigBuilder.Build();
        go.SetActive(true);
        return dm;
    }

    /// <summary>One-shot sound objects playing now (active children of the manager).</summary>
    public static int ActiveSounds(EffectManager m) => Playing(m).Count;

    public static List<Sound> Playing(EffectManager m)
    {
        var list = new List<Sound>();
        var t = m.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (go.ActiveInHierarchy && go.GetComponent<Sound>() is Sound s) list.Add(s);
        }
        return list;
    }

    public static int SoundObjects(EffectManager m)
    {
        int n = 0;
        var t = m.Transform;
        for (int i = 0; i < t.ChildCount; i++) if (t.GetChild(i).GameObject.GetComponent<Sound>() != null) n++;
        return n;
    }

    public static int Pooled(string key) => ObjectPool.poolingMapStr.TryGetValue(key, out var s) ? s.Count : 0;
}
