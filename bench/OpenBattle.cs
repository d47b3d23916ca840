using System.Numerics;
using Strider;
using troopway.controller;
using troopway.managers;
using troopway.util;
using Troopway.Content;
using Troopway.Harness;
using Troopway.Platform;

namespace Troopway.Bench;

/// <summary>
/// A battle in the real gameplay scene on a map built for it: the first endgame map with one island as wide as the
/// army, the army of <c>units</c> heroes of three levels in a wide block at its near end and a quarter as many
/// defenders (three enemy kinds) in a block facing it, so every fighter meets someone within a few seconds. The
/// defenders are stored under the island's keys and spawned by the game; the army is released as the ready button
/// releases it, then stands on the island when the battle begins. The island is the map's only one: its victory is
/// the map's, as the last island's is.
/// </summary>
internal sealed class OpenBattle : IDisposable
{
    const int EndgameId = 0;
    const float ArmySpacing = 1.15f;
    const float DefenderDepthSpacing = 1.4f;
    /// <summary>Ground between the two fronts when the battle begins.</summary>
    const float FrontGap = 4f;
    const float Margin = 5f;
    /// <summary>Wide, shallow blocks: columns are about twice the square root of the count.</summary>
    const float Breadth = 2f;
    const float ShovedSlack = 1.5f;

    public readonly GameHost World;
    public readonly EndgamePlatform Platform;
    public readonly List<PlayerController> Army = new();
    readonly List<EnemyController> defenders = new();
    readonly Vector3 islandMin, islandMax;

    public OpenBattle(int units, int seed = 7)
    {
        if (units < 4) throw new ArgumentOutOfRangeException(nameof(units), "an open battle needs at least four heroes");
        int defenderCount = Math.Max(1, units / 4);
        var (width, depth) = IslandSize(units, defenderCount);
        World = BenchGame.Open(level: 2, seed, store =>
        {
            store.SetString(EndgamePlatform.EnemyKey(EndgameId, 0), StoredDefenders(defenderCount));
            store.SetString(EndgamePlatform.BossKey(EndgameId, 0), "[]");
        }, config => BuildArena(config, width, depth));
        var endgame = World.Endgame;
        Platform = endgame.platforms.Length == 1 && endgame.platforms[0].platformID == 0
            ? endgame.platforms[0]
            : throw new InvalidOperationException("the arena map has not one island");
        foreach (var e in Platform.enemies) defenders.Add(e);
        if (defenders.Count != defenderCount) throw new InvalidOperationException($"{defenders.Count} of {defenderCount} defenders were spawned");

        var centre = Platform.Transform.Position + new Vector3(0f, 0f, EndgameMapBuilder.PlatformOriginBack);
        islandMin = centre - new Vector3(width * 0.5f, 0f, depth * 0.5f);
        islandMax = centre + new Vector3(width * 0.5f, 0f, depth * 0.5f);

        World.TapToStart();
        // The ready button for the runner the level started with: the board goes, the runner lines up, the joystick shows.
        endgame.inCastle = true;
        endgame.SetFormation();
        World.StepSeconds(EndgameController.LineUpSeconds + 0.2f);
        // Then the army stands on the island, as reinforcements land; the first to touch the island's volume starts the battle.
        SpawnArmy(units, centre, depth);
        PlaceDefenders(centre, depth);
        World.Step();
        Platform.BeginBattle();
        if (!Platform.inBattle) throw new InvalidOperationException("the battle did not begin");
    }

    public Engine Engine => World.Engine;
    public GameplayManager Manager => World.Manager;
    public int DefendersLeft => Platform.enemies.Count + Platform.boss.Count;
    public int ArmyLeft => Manager.playersList.Count;
    public int DefendersAtStart => defenders.Count;

    /// <summary>Every fighter of both sides.</summary>
    public List<Controller> Fighters()
    {
        var all = new List<Controller>(Army.Count + defenders.Count);
        all.AddRange(Army);
        all.AddRange(defenders);
        return all;
    }

    /// <summary>Armour of every fighter raised so that blows land, bars and effects show and nobody falls.</summary>
    public void MakeEndless()
    {
        const long Endless = 1_000_000_000_000L;
        foreach (var u in Army) u.armor = Endless;
        foreach (var e in defenders) e.armor = Endless;
    }

    static (float Width, float Depth) IslandSize(int units, int defenderCount)
    {
        int columns = Columns(units);
        int rows = (units + columns - 1) / columns;
        int defenderRows = (defenderCount + DefenderColumns(columns) - 1) / DefenderColumns(columns);
        float width = columns * ArmySpacing + 2f * Margin;
        float depth = rows * ArmySpacing + FrontGap + defenderRows * DefenderDepthSpacing + 2f * Margin;
        return (MathF.Max(width, 20f), MathF.Max(depth, 20f));
    }

    static int Columns(int units) => Math.Max(2, (int)MathF.Ceiling(MathF.Sqrt(units * Breadth)));
    static int DefenderColumns(int armyColumns) => Math.Max(1, armyColumns / 2);

    static string StoredDefenders(int count)
    {
        int a = count - 2 * (count / 3), b = count / 3, c = count / 3;
        return $"[{{\"id\":0,\"count\":{a}}},{{\"id\":1,\"count\":{b}}},{{\"id\":2,\"count\":{c}}}]";
    }

    /// <summary>The first map with its first island grown into the arena, touching the run area, and nothing after it.</summary>
    static void BuildArena(GameConfig config, float width, float depth)
    {
        for (int i = 0; i < config.moduleCastles.Count; i++)
        {
            var entry = config.moduleCastles[i];
            if (entry.id != EndgameId) continue;
            var data = EndgameMapLoader.LoadFor(entry.id, entry.name, EndgameMapLoader.DefaultFolder, EndgameMapLoader.ReadDefaultThemes());
            var island = data.Platforms[0];
            data.Platforms = new List<EndgamePlatformData> { island };
            island.Exit = null;
            island.Width = width;
            island.Depth = depth;
            island.Z = data.RunArea!.MaxZ + depth * 0.5f;
            island.Flag = new EndgamePointData { X = width * 0.5f - 5f, Z = depth * 0.5f - 5f };
            island.Defenders = new EndgameFormationData { X = 0f, Z = depth * 0.25f, Spread = DefenderDepthSpacing };
            island.Enemies = new List<EndgameDefenderData>();
            if (data.Castle != null) data.Castle.Z = island.Z + depth * 0.5f + 16f;
            data.Decor.Clear();
            config.moduleCastles[i] = entry.WithTemplate(EndgameMapBuilder.Build(entry, data));
        }
    }

    // The runner the level started with is the first unit; the rest come from the spawner as reinforcements do. The army
    // stands in a wide block at the near end of the island facing +z.
    void SpawnArmy(int units, Vector3 centre, float depth)
    {
        var manager = Manager;
        var spawner = manager.characterSpawner ?? throw new InvalidOperationException("no character spawner");
        int columns = Columns(units);
        int rows = (units + columns - 1) / columns;
        float near = centre.Z - depth * 0.5f + Margin;
        for (int i = 0; i < units; i++)
        {
            int column = i % columns, row = i / columns;
            var at = new Vector3(centre.X + (column - (columns - 1) * 0.5f) * ArmySpacing, 0f, near + (rows - 1 - row) * ArmySpacing);
            PlayerController unit;
            if (i == 0 && manager.playersList.Count > 0 && manager.playersList[0] is PlayerController first) unit = first;
            else
            {
                // A merged army holds several levels; three of them alternate here.
                var go = spawner.GetCharacter(i % 3, at) ?? throw new InvalidOperationException("the spawner gave no unit");
                unit = go.GetComponent<PlayerController>()!;
            }
            unit.Character.SetPos(at, Quaternion.Identity);
            unit.SetState(State.EndgameJoystick);
            Army.Add(unit);
        }
    }

    /// <summary>The defenders in a block as wide as the army's, across from it, facing back.</summary>
    void PlaceDefenders(Vector3 centre, float depth)
    {
        int columns = Columns(Army.Count);
        int rows = (Army.Count + columns - 1) / columns;
        float near = centre.Z - depth * 0.5f + Margin;
        int defenderColumns = DefenderColumns(columns);
        float spacing = columns * ArmySpacing / defenderColumns;
        float front = near + rows * ArmySpacing + FrontGap;
        var facingBack = MathUtil.Euler(0f, 180f, 0f);
        for (int i = 0; i < defenders.Count; i++)
        {
            int column = i % defenderColumns, row = i / defenderColumns;
            var p = new Vector3(centre.X + (column - (defenderColumns - 1) * 0.5f) * spacing, 0f, front + row * DefenderDepthSpacing);
            defenders[i].Character.SetPos(p, facingBack);
        }
    }

    /// <summary>
    /// Fails loudly when a fighter of either side is off the island or idle (no live target, or standing without
    /// striking or walking to it); returns the share of fighters within striking reach of their target.
    /// </summary>
    public float CheckEngaged()
    {
        int striking = 0, total = 0;
        foreach (var u in Army)
        {
            if (!u.GameObject.ActiveInHierarchy) continue;
            total++;
            if (Engaged(u, u.target, PlayerController.AttackReachSq)) striking++;
        }
        foreach (var e in defenders)
        {
            if (!e.GameObject.ActiveInHierarchy) continue;
            total++;
            if (Engaged(e, e.target, EnemyController.StrikeReachSq)) striking++;
        }
        return total == 0 ? 0f : striking / (float)total;
    }

    bool Engaged(Controller unit, Controller? target, float reachSq)
    {
        var p = unit.Transform.Position;
        if (p.X < islandMin.X || p.X > islandMax.X || p.Z < islandMin.Z || p.Z > islandMax.Z || p.Y < -1f || p.Y > 3f)
            throw new InvalidOperationException($"'{unit.Name}' stands off the island at {p}");
        if (target == null || target.IsDestroyed || !target.GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"'{unit.Name}' at {p} has no one to fight");
        float d = MathF.Sqrt(Vector3.DistanceSquared(target.Transform.Position, p));
        if (d * d < reachSq) return true;
        // A fighter pushed out of reach since the last step starts walking back at the next one.
        if (unit.Character.TargetHorizontalSpeed <= 0f && d > MathF.Sqrt(reachSq) + ShovedSlack)
            throw new InvalidOperationException($"'{unit.Name}' at {p} ({unit.state}) stands idle {d:F2} from its target at {target.Transform.Position} ({target.state})");
        return false;
    }

    /// <summary>Where the first few defenders still standing are and whom they fight, for a failure's message.</summary>
    public string Describe()
    {
        var parts = new List<string>();
        foreach (var e in Platform.enemies)
        {
            if (parts.Count == 3) break;
            var t = e.target;
            parts.Add($"'{e.Name}' at {e.Transform.Position} ({e.state}, armour {e.armor}) fights {(t == null ? "nobody" : $"a hero at {t.Transform.Position} ({t.state})")}");
        }
        return string.Join("; ", parts);
    }

    public void Dispose() => World.Dispose();
}
