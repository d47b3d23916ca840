/*
 * Checks how often keys are placed on the track, whether each key spot can be reached, and whether
 * the bot brings a placed key home. The draw test and the bot test count keys through KeysUnder,
 * which looks at the manager's children in a running GameHost. The spot test needs no placed key:
 * it puts a copy of each module that has a key spot into the world and probes around the spot with
 * physics queries.
 */
using System.Numerics;
using troopway.controller;
using troopway.managers;
using Strider;
using Troopway.Bot;
using Troopway.Platform;
using Troopway.Platform.Physics;

namespace Troopway.Tests.Levels;

/// <summary>Keys on the track: about one level in five has one, it lies where a run can reach it, and none lies there in vain.</summary>
public sealed class KeyFindingTests
{
    /// <summary>
    /// Only direct children of the manager are counted, by tag, so a key parented any deeper would
    /// be missed.
    /// </summary>
    static int KeysUnder(GameplayManager manager)
    {
        int n = 0;
        var t = manager.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.CompareTag("Key")) n++;
        return n;
    }

    /// <summary>
    /// At one in five, 1000 draws give about 200 keys, and 160 to 240 allows 40 either way. With
    /// three held, the range 0 to 0 tolerates none.
    /// </summary>
    [Theory]
    [InlineData(0, 160, 240)]
    [InlineData(2, 160, 240)]
    [InlineData(3, 0, 0)]
    public void AboutOneDrawInFivePlacesAKeyUnlessThreeAreHeldAlready(int held, int least, int most)
    {
        using var host = GameHost.AtLevel(4);
        var manager = host.Manager;
        // Without a single spot, the zero expected for three held keys would prove nothing about
        // the held count.
        Assert.NotEmpty(manager.keyPositions);
        host.Data.userData.CurrentKeys = held;
        // Opening the level may already have placed a key, so only the increase is judged.
        int before = KeysUnder(manager);
        for (int i = 0; i < 1000; i++) manager.SpawnKeys();
        int placed = KeysUnder(manager) - before;
        Assert.InRange(placed, least, most);
    }

    [Fact]
    public void EveryKeySpotLiesOnTheFloorInsideTheLaneClearOfWallsAndBlocks()
    {
        using var host = GameHost.AtLevel(0);
        var config = host.Data.gameConfig!;
        var physics = host.Engine.Physics;
        var near = new List<Collider>();
        int spots = 0;
        for (int m = 0; m < config.modules.Count; m++)
        {
            var template = config.modules[m].template;
            if (template == null || template.GetComponent<TileMap>()?.keyPosition == null) continue;
            // Each module alone, far off the level's own track.
            var module = GameObject.Instantiate(template, new Vector3(500f + 60f * m, 0f, 0f), Quaternion.Identity);
            host.Step(2);
            var spot = module.GetComponent<TileMap>()!.keyPosition!.Position;
            spots++;
            string name = config.modules[m].name;
            // The offset is taken from the module's own X, since module 2, for example, stands at
            // 620.
            Assert.InRange(spot.X - module.Transform.Position.X, -RunPlanner.LaneHalfWidth, RunPlanner.LaneHalfWidth);
            // The ray starts 1 above the spot and is 2 long, so it finds floor down to 1 below;
            // the next check narrows that to 0.3.
            Assert.True(physics.Raycast(new Ray(spot + new Vector3(0f, 1f, 0f), -Vector3.UnitY), out var floor, 2f), $"{name}: no floor under the key spot");
            Assert.InRange(floor.Point.Y, spot.Y - 0.3f, spot.Y + 0.3f);
            near.Clear();
            // Centred 1.1 up with radius 0.7, the sphere spans 0.4 to 1.8 above the spot. It
            // therefore stays clear of a floor that may lie up to 0.3 above it, which would
            // otherwise count as solid.
            physics.OverlapSphere(spot + new Vector3(0f, 1.1f, 0f), 0.7f, near, includeTriggers: true);
            // Nothing solid stands in the way and nothing that kills stands beside it.
            Assert.DoesNotContain(near, c => !c.IsTrigger || c.GameObject.CompareTag("Obstacle"));
            GameObject.Destroy(module);
            host.Step(1);
        }
        // Modules without a template or key spot are skipped, so this keeps the loop from passing
        // on next to nothing.
        Assert.True(spots >= 10, $"only {spots} modules have a key spot");
    }

    [Fact]
    public void TheBotTakesTheKeyOfALevelThatHasOne()
    {
        // The first seed whose level 3 has a key.
        for (int seed = 1; seed < 60; seed++)
        {
            // The probe is disposed before the real run, also when continue leaves the block, so
            // two games never overlap here.
            using (var probe = GameHost.AtLevel(3, seed))
                if (KeysUnder(probe.Manager) == 0) continue;
            using var host = new GameHost(seed, autoplay: new AutoplaySettings { Autoplay = true, Levels = 1 });
            host.Profile(p => p.CurrentLevel = 3);
            host.OpenLevel(1);
            // The same seed must place the key again on this second, separately built host.
            Assert.Equal(1, KeysUnder(host.Manager));
            // Waiting for either event lets a missed key fail at the count below instead of
            // running out the time.
            Assert.True(host.StepUntil(() => host.Data.userData.CurrentKeys == 1 || host.Ui.LastOutcome != null, 120f), "the level never ended");
            Assert.Equal(1, host.Data.userData.CurrentKeys);
            // The key must also have reached the stored profile, not just the data in memory.
            Assert.Contains("\"CurrentKeys\":1,", host.Store.GetString(DataManager.UserDataKey));
            return;
        }
        Assert.Fail("no seed below 60 places a key on level 3");
    }
}
