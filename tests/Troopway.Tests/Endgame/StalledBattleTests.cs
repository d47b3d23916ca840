using System.Numerics;
using Strider;
using troopway.controller;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Physics;
using Troopway.Platform.Storage;

namespace Troopway.Tests.Endgame;

/// <summary>Every platform battle ends: a defender no blow can reach is brought to the army, and a battle past its time is decided.</summary>
public sealed class StalledBattleTests
{
    [Theory]
    [InlineData("[{\"id\":0,\"count\":1}]", "[]")]
    [InlineData("[]", "[{\"id\":0,\"count\":1}]")]
    public void ADefenderWalledOffFromTheArmyIsBroughtOutAndTheBattleEnds(string enemies, string bosses)
    {
        var store = KeyValueStore.InMemory();
        store.SetString(EndgamePlatform.EnemyKey(0, 0), enemies);
        store.SetString(EndgamePlatform.BossKey(0, 0), bosses);
        using var w = EndgameLevel.OnPlatform(store);
        var p = w.Platform(0);
        Controller defender = p.enemies.Count > 0 ? p.enemies[0] : p.boss[0];
        var at = defender.Transform.Position;
        // Thick walls around the defender: neither it nor the army can come within striking reach of the other.
        Cage(w.Engine, at, inner: 2.5f, thickness: 3f);
        var army = new List<PlayerController>();
        for (int i = 0; i < 3; i++) army.Add(w.Unit(at + new Vector3(-1.5f + 1.5f * i, 0.5f, -9f)));
        p.BeginBattle();
        Assert.True(p.inBattle);

        // Over when the platform has no defender left or the army has fallen.
        bool ended = w.Host.StepUntil(() => p.enemies.Count + p.boss.Count == 0 || GameplayManager.EndGame, 60f);

        Assert.True(ended, $"the battle still went on after 60 s: defender at {defender.Transform.Position}, army at {army[0].Transform.Position}");
        Assert.True(Vector3.Distance(defender.Transform.Position, at) > 3f || defender.death, "the defender left its cage");
    }

    [Theory]
    [InlineData(1_000_000L, 10_000_000L, true)]
    [InlineData(1_000_000L, 100L, false)]
    public void ABattleThatTradesBlowsForEverIsDecidedByTheHealthLeftOnceItsTimeIsUp(long defenderHealth, long unitHealth, bool armyWins)
    {
        var store = KeyValueStore.InMemory();
        store.SetString(EndgamePlatform.EnemyKey(0, 0), "[{\"id\":0,\"count\":1}]");
        store.SetString(EndgamePlatform.BossKey(0, 0), "[]");
        using var w = EndgameLevel.OnPlatform(store);
        var p = w.Platform(0);
        var defender = p.enemies[0];
        // The level's own runner would reach the board meanwhile and call the army there.
        w.WithoutFirstRunner();
        var army = new List<PlayerController>();
        for (int i = 0; i < 3; i++) army.Add(w.Unit(defender.Transform.Position + new Vector3(-1.5f + 1.5f * i, 0.5f, -9f)));
        p.BeginBattle();
        // Blows land all the time, but neither side can ever fell the other.
        defender.armor = defenderHealth;
        defender.damage = 0;
        foreach (var u in army)
        {
            u.armor = unitHealth;
            u.damage = 1;
        }
        w.StepSeconds(BattleStall.LimitSeconds - 5f);
        Assert.NotEmpty(p.enemies);
        Assert.True(defender.armor < defenderHealth, "no blow landed");

        Assert.True(w.Host.StepUntil(() => p.enemies.Count == 0 || army.TrueForAll(u => u.death), 10f));

        Assert.Equal(armyWins, p.enemies.Count == 0);
        Assert.Equal(!armyWins, army.TrueForAll(u => u.death));
    }

    static void Cage(Engine engine, Vector3 centre, float inner, float thickness)
    {
        float half = inner + thickness * 0.5f;
        float length = 2f * (inner + thickness);
        Wall(engine, centre + new Vector3(0f, 2f, half), new Vector3(length, 4f, thickness));
        Wall(engine, centre + new Vector3(0f, 2f, -half), new Vector3(length, 4f, thickness));
        Wall(engine, centre + new Vector3(half, 2f, 0f), new Vector3(thickness, 4f, length));
        Wall(engine, centre + new Vector3(-half, 2f, 0f), new Vector3(thickness, 4f, length));
    }

    static void Wall(Engine engine, Vector3 at, Vector3 size)
    {
        var g = new GameObject(engine, "cage");
        g.Transform.Position = at;
        g.AddComponent<BoxCollider>().Size = size;
    }
}
