/*
 * Checks how a Singleton component claims, keeps and gives up its static Instance, first with a
 * small Launcher subclass and then with the real EffectManager, and that EffectLibrary leaves the
 * manager fully filled. The reload tests register a scene whose build action appends the component
 * it makes to a list, so index 0 is the one that woke first and index 1 the duplicate from the
 * second load. Instance is static state shared between tests, so each test works inside an engine
 * of its own and disposes it at the end.
 */
using Troopway.Content;
using Troopway.Platform;
using troopway.managers;

namespace Troopway.Tests.Fx;

public sealed class SingleInstanceTests
{
    sealed class Launcher : Singleton<Launcher>
    {
        /// <summary>
        /// Counts OnAwake calls; a duplicate must stay at 0, which shows the base class skips this
        /// hook for an object that did not become the instance.
        /// </summary>
        public int Woken;
        protected override void OnAwake() => Woken++;
        public bool BecameInstance => _enabled;
    }

    /// <summary>
    /// Steps one frame after asking for the scene, so the build action has run and the caller can
    /// read what it made. The caller owns the engine and must dispose it.
    /// </summary>
    static Engine EngineWithScene(Action build)
    {
        var engine = FxKit.NewEngine();
        engine.Scenes.Register("gameplay", build);
        engine.Scenes.LoadScene("gameplay");
        engine.Step(FxKit.Frame);
        return engine;
    }

    [Fact]
    public void TheFirstToWakeStaysAcrossLoadsAndLaterOnesDestroyTheirObject()
    {
        var made = new List<Launcher>();
        using var engine = EngineWithScene(() => made.Add(new GameObject("launcher").AddComponent<Launcher>()));
        var first = made[0];
        Assert.Same(first, Launcher.Instance);
        Assert.True(first.BecameInstance);
        Assert.Equal(1, first.Woken);

        engine.Scenes.LoadScene("gameplay");
        engine.Step(FxKit.Frame);
        // By the end of this second frame the scene has been rebuilt and the duplicate's
        // destruction has taken effect.
        engine.Step(FxKit.Frame);
        Assert.Equal(2, made.Count);
        Assert.False(first.IsDestroyed);
        Assert.True(made[1].IsDestroyed);
        Assert.False(made[1].BecameInstance);
        Assert.Equal(0, made[1].Woken);
        Assert.Same(first, Launcher.Instance);
    }

    [Fact]
    public void InstanceIsNoneUntilOneWakesAndAfterItIsDestroyed()
    {
        using var engine = FxKit.NewEngine();
        Assert.Null(Launcher.Instance);
        var go = new GameObject("launcher");
        // An inactive object holds back waking, so adding the component does not claim Instance;
        // SetActive(true) below wakes it within the call, with no frame stepped.
        go.SetActive(false);
        var l = go.AddComponent<Launcher>();
        Assert.Null(Launcher.Instance);
        go.SetActive(true);
        Assert.Same(l, Launcher.Instance);
        GameObject.Destroy(go);
        engine.Step(FxKit.Frame);
        Assert.Null(Launcher.Instance);
    }

    [Fact]
    public void TheEffectManagerSurvivesReloadsWithItsPoolsAndARebuiltSceneKeepsTheFirst()
    {
        var made = new List<EffectManager>();
        using var engine = EngineWithScene(() => made.Add(EffectLibrary.CreateEffectManager()));
        var first = made[0];
        Assert.Same(first, EffectManager.Instance);
        var hit = first.SpawnHitEffect(System.Numerics.Vector3.Zero)!;
        // Waits up to 2 seconds for the effect to switch itself off and become free for reuse; the
        // last assertion then expects this same object back, which only a pool that survived the
        // reload can give.
        engine.StepUntil(() => !hit.GameObject.ActiveSelf, 2f);

        engine.Scenes.LoadScene("gameplay");
        engine.Step(FxKit.Frame);
        engine.Step(FxKit.Frame);
        Assert.Equal(2, made.Count);
        Assert.True(made[1].IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, EffectManager.Instance);
        Assert.True(first.runningSource!.IsPlaying);
        var live = new List<EffectManager>();
        engine.FindObjectsOfType(live);
        Assert.Single(live);
        Assert.Same(hit, first.SpawnHitEffect(System.Numerics.Vector3.Zero));
    }

    [Fact]
    public void EnsuringTheManagerBuildsItOnceOnly()
    {
        using var engine = FxKit.NewEngine();
        var m = EffectLibrary.EnsureEffectManager();
        // Asked again before any frame has run, so the first call must already have made the
        // manager findable.
        Assert.Same(m, EffectLibrary.EnsureEffectManager());
        engine.Step(FxKit.Frame);
        var live = new List<EffectManager>();
        engine.FindObjectsOfType(live);
        Assert.Single(live);
    }

    [Fact]
    public void TheLibraryFillsEveryTemplateAndClip()
    {
        using var engine = FxKit.NewEngine();
        var m = FxKit.NewManager();
        Assert.All(new object?[]
        {
            m.buffStatsEffect, m.explosionEffect, m.upgradeEffect, m.upgradeCharacterEffect, m.obstacleEffect, m.jumpEffect,
            m.footStepEffect, m.hitEffect, m.mergeEffect, m.runningSource, m.jumpSource, m.soundPrefab, m.death, m.upgrade,
            m.obstacle, m.openBox, m.keyCollected, m.mergeSound, m.coinSound,
        }, Assert.NotNull);
        Assert.All(new[] { m.explosions, m.fires, m.hits, m.collecteds, m.completeds, m.completedVoices }, Assert.NotEmpty);
        Assert.True(m.characterVoices.Count >= GameConfigBuilder.HeroLevels);
        Assert.True(m.hitEffect!.GameObject.IsTemplate);
        // The source field must point at the audio source on the prefab's own object, not at one
        // elsewhere.
        Assert.Same(m.soundPrefab!.source, m.soundPrefab.GameObject.GetComponent<Platform.Audio.AudioSource>());
    }
}
