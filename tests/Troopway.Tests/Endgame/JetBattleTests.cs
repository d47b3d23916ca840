using System.Numerics;
using Strider;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.UI;

namespace Troopway.Tests.Endgame;

/// <summary>The support jet in a real platform battle: called by a tap, it follows the army onto the first island and its rockets fell defenders.</summary>
public sealed class JetBattleTests(ITestOutputHelper output)
{
    /// <summary>Where the finger puts the floating joystick down, and how far it pushes.</summary>
    static readonly Vector2 StickAnchor = new(270f, 300f);
    const float StickReach = 70f;
    const float BattleSeconds = 12f;

    [Fact]
    public void On_the_fourth_level_the_tapped_jet_follows_the_army_into_the_first_platform_battle_and_its_rockets_fell_defenders()
    {
        using var w = new EndgameLevel(level: 3, gold: 0);
        var store = w.Engine.Store;
        var endgame = w.Endgame;
        var platform = endgame.platforms.Single(p => p.platformID == 0);
        var key = EndgamePlatform.EnemyKey(endgame.endgameID, platform.platformID);
        Assert.False(store.HasKey(key));
        int authored = Sum(platform.enemieConfigs);
        var defenders = platform.enemies.ToList();
        Assert.Equal(authored, defenders.Count);
        Assert.Empty(platform.boss);
        Assert.All(defenders, d => Assert.Contains(d, w.Manager.enemiesList));

        // The first runner and three recruits: all their blows landing in one frame (16) cannot fell a fresh defender (18).
        w.GatherCrowd(0, 0, 0);
        var jet = w.Board.jetController!;
        w.StepSeconds(1.5f);
        Assert.True(jet.GameObject.ActiveInHierarchy);
        Assert.True(jet.FirstFree);

        // The finger taps the jet: the first call is free and is used up.
        w.Finger.Press(w.Screen(jet.Transform.Position));
        w.Step();
        w.Finger.Release();
        w.Step();
        Assert.Equal(0, store.GetInt(JetController.FirstFreeKey, 1));
        w.StepSeconds(JetController.CallInSeconds + 0.1f);
        Assert.True(jet.actived);
        Assert.False(jet.canAttack);

        // Ready: the army lines up and the joystick takes over.
        Assert.True(w.Ui.readyBtn!.ActiveSelf);
        w.Script.Tap(w.Ui.readyBtn.GetComponent<UiRect>()!.ScreenRect.Center);
        w.StepSeconds(0.8f);
        Assert.True(w.Ui.floatingJoystick!.GameObject.ActiveSelf);
        Assert.All(w.Manager.playersList, u => Assert.Equal(State.EndgameJoystick, u.state));
        int army = w.Manager.playersList.Count;
        long armyDamage = w.Manager.playersList.Sum(u => u.damage);
        long defenderArmor = defenders.Min(d => d.armor);
        Assert.True(armyDamage < defenderArmor, $"the army deals {armyDamage} a frame against defenders of {defenderArmor}");

        // The stick pushes the army straight at the island until its own trigger starts the battle.
        var centre = platform.Transform.Position + new Vector3(0f, 0f, EndgamePlatform.CoinCircleAhead);
        w.Finger.Press(StickAnchor);
        w.Step();
        float deadline = w.Engine.Time.Time + 15f;
        while (!platform.inBattle && w.Engine.Time.Time < deadline)
        {
            var a = w.Screen(w.ArmyCentre());
            var b = w.Screen(centre);
            var dir = b - a;
            dir = dir.LengthSquared() < 1e-4f ? Vector2.UnitY : Vector2.Normalize(dir);
            w.Finger.MoveTo(StickAnchor + dir * StickReach);
            w.Step();
        }
        w.Finger.Release();
        Assert.True(platform.inBattle, $"no battle began; the army stands at {w.ArmyCentre()}, the island at {platform.Transform.Position}");
        Assert.Same(platform, endgame.platformBattle);
        Assert.True(jet.canAttack);
        Assert.All(defenders, d => Assert.Equal(State.Attack_2, d.state));

        // The battle fights itself; the jet's rockets are watched from launch to arrival.
        var log = new RocketWatch(w.Engine);
        float end = w.Engine.Time.Time + BattleSeconds;
        while (w.Engine.Time.Time < end && platform.enemies.Count > 0 && w.Manager.playersList.Count > 0)
        {
            w.Step();
            log.Sample();
        }
        int fallen = defenders.Count(d => d.death);
        output.WriteLine($"army {army}, left {w.Manager.playersList.Count}; jet rockets {log.Launches}, arrived {log.Arrivals}, "
            + $"felled by rockets {log.Kills.Count}, defenders fallen {fallen} of {defenders.Count}, stored {store.GetString(key)}");

        Assert.True(log.Launches >= 2, $"the jet fired {log.Launches} rockets in the battle");
        Assert.All(log.Targets, t => Assert.Contains(t, defenders.Cast<Controller?>()));
        Assert.NotEmpty(log.Kills);
        Assert.Contains(log.Kills, k => k.OnlyTheRocketCould);
        Assert.All(log.Kills, k =>
        {
            Assert.Contains(k.Enemy, defenders);
            Assert.DoesNotContain(k.Enemy, platform.enemies);
            Assert.DoesNotContain(k.Enemy, w.Manager.enemiesList);
        });

        // The platform wrote down every death: what is stored is what still stands.
        Assert.True(store.HasKey(key));
        var stored = EndgamePlatform.FromJson(store.GetString(key));
        Assert.NotNull(stored);
        Assert.Equal(authored - fallen, Sum(stored!));
        Assert.Equal(platform.enemies.Count, Sum(stored!));
        // A cleared island ends the battle, and the jet stops attacking.
        if (platform.enemies.Count == 0) Assert.False(jet.canAttack);
    }

    [Theory]
    // Just ahead under the pods, further ahead, beside, behind: where defenders fight the army the jet hovers over.
    [InlineData(0f, 2f, true)]
    [InlineData(-1f, 2f, false)]
    [InlineData(0f, 8f, false)]
    [InlineData(4f, 0f, true)]
    [InlineData(-3f, -3f, false)]
    [InlineData(2f, -1f, true)]
    public void A_jet_rocket_comes_round_onto_an_enemy_close_under_the_jet_and_back_in_the_pool_flies_as_a_unit_rocket(float x, float z, bool right)
    {
        using var w = new JetWorld();
        var jet = w.ActiveJet(new Vector3(0f, 5f, 0f));
        w.Player(new Vector3(0f, 0f, 0.5f));
        var enemy = w.Enemy(new Vector3(x, 0f, z));
        jet.SpawnRocket(right);
        var rocket = LaunchCounter.Newest(w.Engine);
        Assert.Equal(jet.rocketTurnSpeed, rocket.turnSpeed);
        w.Seconds(4f);
        Assert.Equal(new[] { long.MaxValue }, enemy.Blows);
        Assert.True(enemy.death);

        // Pooled again after its burst, the same rocket taken by a ranged unit turns as the units' rocket does.
        Assert.True(JetWorld.Pooled(rocket));
        var template = Troopway.Content.JetTemplates.Rocket();
        var again = JetRocketController.Take(template);
        Assert.Same(rocket, again);
        Assert.Equal(template.turnSpeed, again!.turnSpeed);
        Assert.Equal(template.rocketFlySpeed, again.rocketFlySpeed);
    }

    static int Sum(List<EndgamePlatform.EnemyConfig> list) => list.Sum(c => Math.Max(c.count, 0));
}
