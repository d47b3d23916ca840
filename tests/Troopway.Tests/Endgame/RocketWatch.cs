using System.Numerics;
using Strider;
using troopway.controller;
using troopway.managers;
using Troopway.Platform;

namespace Troopway.Tests.Endgame;

/// <summary>
/// Watches the jet's rockets (those carrying the jet's killing damage) between samples: counts launches and notes
/// each enemy that was alive when a rocket arrived at it and dead right after.
/// </summary>
public sealed class RocketWatch(Engine engine)
{
    /// <summary>What a flying rocket was after at the last sample, and how its target stood then.</summary>
    readonly record struct Flight(Controller? Target, bool TargetAlive, long TargetArmor, long ArmyDamage);

    /// <summary>One defender a jet rocket felled, with its armour and the whole army's damage the frame before.</summary>
    public readonly record struct Kill(EnemyController Enemy, long ArmorBefore, long ArmyDamageBefore)
    {
        /// <summary>All the army's blows landing in one frame together would not have felled it.</summary>
        public bool OnlyTheRocketCould => ArmorBefore > ArmyDamageBefore;
    }

    readonly Dictionary<JetRocketController, Flight> flying = new();
    readonly List<JetRocketController> scratch = new();
    readonly List<JetRocketController> ended = new();

    public int Launches { get; private set; }
    /// <summary>Jet rockets that came down on the point their target stood on at launch.</summary>
    public int Arrivals { get; private set; }
    public readonly List<Controller?> Targets = new();
    public readonly List<Kill> Kills = new();

    public void Sample()
    {
        scratch.Clear();
        engine.FindObjectsOfType(scratch);
        ended.Clear();
        foreach (var (rocket, flight) in flying)
        {
            if (rocket.InFlight && rocket.GameObject.ActiveInHierarchy) continue;
            ended.Add(rocket);
            // Arrived: still aimed at the same unit and exploding on the point it homed on.
            bool arrived = rocket.GameObject.ActiveInHierarchy && ReferenceEquals(rocket.targetEnemy, flight.Target)
                && Vector3.DistanceSquared(rocket.Transform.Position, rocket.targetPosition) <= JetRocketController.ArrivalDistanceSq + 1e-3f;
            if (!arrived) continue;
            Arrivals++;
            if (flight.TargetAlive && flight.Target is EnemyController enemy && enemy.death)
                Kills.Add(new Kill(enemy, flight.TargetArmor, flight.ArmyDamage));
        }
        foreach (var r in ended) flying.Remove(r);

        long army = ArmyDamage();
        foreach (var r in scratch)
        {
            if (!r.InFlight || r.damage != JetController.RocketDamage) continue;
            if (!flying.ContainsKey(r))
            {
                Launches++;
                Targets.Add(r.targetEnemy);
            }
            var target = r.targetEnemy;
            flying[r] = new Flight(target, target != null && !target.death, target?.armor ?? 0, army);
        }
    }

    static long ArmyDamage()
    {
        var manager = GameplayManager.Instance;
        if (manager == null) return 0;
        long sum = 0;
        foreach (var p in manager.playersList)
            if (!p.death) sum += p.damage;
        return sum;
    }
}
