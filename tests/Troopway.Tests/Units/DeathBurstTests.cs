/*
 * Checks the tint of the blood burst that a dying runner, enemy or boss leaves behind. Each case
 * builds one fighter, lets it live for two frames, kills it directly, and then searches the engine
 * for the single active burst. The same effect pool serves both sides, so the colour is what tells
 * them apart.
 */
using System.Numerics;
using Strider;
using troopway.controller;
using troopway.managers;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Render;

namespace Troopway.Tests.Units;

/// <summary>A fighter's death bursts in its side's colour: the player's own runners never burst in the enemy's red.</summary>
public sealed class DeathBurstTests
{
    static readonly Vector3 Start = new(0f, 0f, -30f);

    [Theory]
    [InlineData("runner")]
    [InlineData("enemy")]
    [InlineData("boss")]
    public void EachSideBurstsInItsOwnColour(string who)
    {
        using var w = new UnitWorld();
        // A second runner far off keeps the level going past the death.
        w.Unit(Start + new Vector3(0f, 0f, -40f));
        // The runner comes from the world's helper, while the enemy and the boss are built
        // straight from their templates without the spawner.
        Controller dying = who switch
        {
            "runner" => w.Unit(Start),
            "enemy" => UnitTemplates.BuildEnemy(new GameObject("module"), Start, 0, State.Idle).GetComponent<EnemyController>()!,
            _ => GameObject.Instantiate(w.Config.bossPrefabs[1]!, Start, Quaternion.Identity).GetComponent<BossController>()!,
        };
        w.Run(2);
        dying.Death();
        w.Run(1);

        var effects = new List<Effect>();
        w.Engine.FindObjectsOfType(effects);
        // Inactive effects are skipped, since pooled bursts may lie hidden in the scene; a second
        // active burst would fail the test.
        var burst = Assert.Single(effects, e => e.PoolName == EffectManager.EnemyBloodPool && e.GameObject.ActiveInHierarchy);
        var tint = burst.Transform.GetChild(0).GameObject.GetComponent<ParticleSystem>()!.TintAtSpawn;
        if (who == "runner")
        {
            Assert.Equal(Palette.Player, tint);
            // Guards the palette entry itself: equality alone would still pass if the player's
            // colour were changed to a red.
            Assert.True(tint.B > tint.R + 0.3f, $"a fallen runner bursts in {tint}, not the crowd's blue");
        }
        else
        {
            Assert.NotEqual(Palette.Player, tint);
        }
    }
}
