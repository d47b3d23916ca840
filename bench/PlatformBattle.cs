using System.Numerics;
using Strider;
using troopway.controller;
using troopway.managers;
using Troopway.Harness;
using Troopway.Platform;

namespace Troopway.Bench;

/// <summary>
/// A battle on the first platform of the first endgame map, in the real gameplay scene: the level is started with a
/// tap, an army of the wanted size is released from the run area the way the ready button releases it, and the
/// joystick walks it onto the platform, whose trigger starts the battle.
/// </summary>
internal sealed class PlatformBattle : IDisposable
{
    /// <summary>
    /// Defenders of platform 0, stored under its keys so the game spawns them as it does from a saved profile: twenty
    /// of the map's first three enemy kinds, which fit the island's formation. No boss: every blow on a boss changes
    /// the whole profile by design, which is measured on its own (<see cref="BossBlowBytes"/>).
    /// </summary>
    public const string StoredEnemies = "[{\"id\":0,\"count\":8},{\"id\":1,\"count\":8},{\"id\":2,\"count\":4}]";
    public const string StoredBosses = "[]";
    /// <summary>Armour of every fighter once the battle is set: blows land, bars and effects show, nobody falls, so the fight lasts the window.</summary>
    public const long EndlessArmour = 1_000_000_000_000L;
    const float Spacing = 1.15f;
    const int Columns = 20;
    static readonly Vector2 StickAnchor = new(270f, 300f);
    const float StickReach = 70f;

    public readonly GameHost World;
    public readonly EndgamePlatform Platform;
    public readonly List<PlayerController> Army = new();

    public PlatformBattle(int units, int seed = 7)
    {
        World = BenchGame.Open(level: 2, seed, store =>
        {
            store.SetString(EndgamePlatform.EnemyKey(0, 0), StoredEnemies);
            store.SetString(EndgamePlatform.BossKey(0, 0), StoredBosses);
        });
        var endgame = World.Endgame;
        Platform = FirstPlatform(endgame);
        World.TapToStart();
        SpawnArmy(units);
        // What the ready button does: the board goes, the army lines up and is handed to the joystick.
        endgame.inCastle = true;
        endgame.SetFormation();
        World.Step(60);
        foreach (var u in Army) u.armor = EndlessArmour;
        foreach (var e in Platform.enemies) e.armor = EndlessArmour;
        foreach (var b in Platform.boss) b.armor = EndlessArmour;
        WalkOntoPlatform();
    }

    public GameplayManager Manager => World.Manager;

    /// <summary>Defenders still standing on the platform.</summary>
    public int Defenders => Platform.enemies.Count + Platform.boss.Count;

    /// <summary>Armour the army and the defenders have lost so far: proof that blows land both ways.</summary>
    public (long ToDefenders, long ToArmy) DamageDealt()
    {
        long toDefenders = 0, toArmy = 0;
        foreach (var e in Platform.enemies) toDefenders += EndlessArmour - e.armor;
        foreach (var b in Platform.boss) toDefenders += EndlessArmour - b.armor;
        foreach (var u in Army) toArmy += EndlessArmour - u.armor;
        return (toDefenders, toArmy);
    }

    /// <summary>Units of the army within striking reach of their target.</summary>
    public int Striking()
    {
        int n = 0;
        foreach (var u in Army)
        {
            var t = u.target;
            if (t != null && Vector3.DistanceSquared(t.Transform.Position, u.Transform.Position) < PlayerController.AttackReachSq) n++;
        }
        return n;
    }

    /// <summary>Bytes that the profile save after one blow on a boss allocates (a boss keeps its armour in the profile).</summary>
    public static long BossBlowBytes()
    {
        var data = DataManager.Instance;
        data.SetCurrentBossArmor(1000);
        return AllocationProbe.Bytes(() => data.SetCurrentBossArmor(999));
    }

    static EndgamePlatform FirstPlatform(EndgameController endgame)
    {
        foreach (var p in endgame.platforms) if (p.platformID == 0) return p;
        throw new InvalidOperationException("the endgame map has no platform 0");
    }

    // A block around the spot where the ready button lines the army up; the runner the level started with is the first unit.
    void SpawnArmy(int units)
    {
        var manager = Manager;
        var spawner = manager.characterSpawner ?? throw new InvalidOperationException("no character spawner");
        var centre = (World.Endgame.formation ?? throw new InvalidOperationException("no army formation on the map")).Transform.Position;
        int rows = (units + Columns - 1) / Columns;
        for (int i = 0; i < units; i++)
        {
            int column = i % Columns, row = i / Columns;
            var at = centre + new Vector3((column - (Columns - 1) * 0.5f) * Spacing, 0f, (row - (rows - 1) * 0.5f) * Spacing);
            PlayerController unit;
            if (i == 0 && manager.playersList.Count > 0 && manager.playersList[0] is PlayerController first)
            {
                unit = first;
                first.Character.SetPos(at, Quaternion.Identity);
            }
            else
            {
                // A merged army holds several levels; three of them alternate here.
                var go = spawner.GetCharacter(i % 3, at) ?? throw new InvalidOperationException("the spawner gave no unit");
                unit = go.GetComponent<PlayerController>()!;
            }
            unit.SetState(State.EndgameJoystick);
            Army.Add(unit);
        }
    }

    // The stick pushed straight up walks the army ahead onto the platform; its trigger starts the battle.
    void WalkOntoPlatform()
    {
        var finger = World.Finger;
        finger.Press(StickAnchor);
        World.Step();
        finger.MoveTo(StickAnchor + new Vector2(0f, StickReach));
        float end = World.Engine.Time.Time + 30f;
        while (!Platform.inBattle)
        {
            if (World.Engine.Time.Time >= end) throw new InvalidOperationException("the army never reached the platform");
            World.Step();
        }
        finger.Release();
        World.Step();
    }

    public void Dispose() => World.Dispose();
}
