/*
 * Checks that effects can be added or extended by editing the effects file alone, with no code for
 * the new names. Each test changes the text of the real file in memory, parses it, builds an
 * effect manager from the result and steps the engine until particles appear. The engine comes
 * first, because the pools and game objects used afterwards belong to it.
 */
using System.Numerics;
using Troopway.Content;
using Troopway.Platform.Render;
using troopway.controller;
using troopway.managers;
using troopway.util;

namespace Troopway.Tests.Fx;

public sealed class EffectFileTests
{
    /// <summary>
    /// Asserting that the anchor text is present makes a reformatted file fail here, not later on
    /// data that was never changed. Replace swaps every match, so an anchor has to be unique.
    /// </summary>
    static IReadOnlyList<EffectData> EffectsWith(string from, string to)
    {
        var text = File.ReadAllText(EffectLibrary.DefaultPath);
        Assert.Contains(from, text);
        return EffectLibrary.Parse(new TextAsset(EffectLibrary.FileName, text.Replace(from, to)));
    }

    [Fact]
    public void AnEffectWrittenOnlyInTheFileIsBuiltAndSpawnedByItsName()
    {
        using var engine = FxKit.NewEngine();
        var effects = EffectsWith("\"effects\": [", "\"effects\": [\n    {\"name\": \"sparkle_fx\", \"seconds\": 0.5, \"emitters\": [\n" +
            "      {\"name\": \"glitter\", \"count\": 12, \"lifetime\": 0.4, \"speed\": [1, 2], \"size\": 0.1, \"color\": \"FFD700\", \"emission\": \"sphere\"}]},");
        var manager = EffectLibrary.CreateEffectManager(effects);

        var effect = manager.SpawnEffect("sparkle_fx", new Vector3(1f, 0f, 2f));
        Assert.NotNull(effect);
        engine.Step(FxKit.Frame);
        var glitter = Assert.Single(effect.Systems);
        Assert.Equal("glitter", glitter.GameObject.Name);
        Assert.Equal(12, glitter.ParticleCount);
        // What the entry leaves out comes from the file's defaults; the burst keeps room for four of itself.
        Assert.Equal((ParticleSystem.EmissionShape.Sphere, PrimitiveShape.Sphere, 48, 0.5f), (glitter.Emission, glitter.Shape, glitter.MaxParticles, glitter.ShapeRadius));

        // It shows for its seconds, goes back to the pool of its name and comes out of it again.
        engine.StepFrames(40, FxKit.Frame);
        // 40 frames of 1/60 s last about 0.67 s, past the 0.5 s of the entry.
        Assert.False(effect.GameObject.ActiveSelf);
        Assert.Equal(1, FxKit.Pooled("sparkle_fx"));
        Assert.Same(effect, manager.SpawnEffect("sparkle_fx", Vector3.Zero));
        Assert.Null(manager.SpawnEffect("no_such_fx", Vector3.Zero));
    }

    [Fact]
    public void AnEmitterAddedToAnEffectOfTheGameShowsWithIt()
    {
        using var engine = FxKit.NewEngine();
        var effects = EffectsWith("{\"name\": \"sparks\", \"count\": 18,",
            "{\"name\": \"embers\", \"count\": 6, \"lifetime\": 0.5, \"speed\": 1, \"size\": 0.1, \"color\": \"FF5722\"},\n" +
            "      {\"name\": \"sparks\", \"count\": 18,");
        var manager = EffectLibrary.CreateEffectManager(effects);
        var hit = manager.SpawnHitEffect(Vector3.Zero)!;
        // The new emitter was inserted ahead of sparks, and systems keep the order of the file, so
        // embers is index 0 below.
        Assert.Equal(new[] { "embers", "sparks", "flash" }, hit.Systems.Select(s => s.GameObject.Name));
        engine.Step(FxKit.Frame);
        Assert.Equal(6, hit.Systems[0].ParticleCount);
    }
}
