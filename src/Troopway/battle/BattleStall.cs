using System.Numerics;
using Strider;
using troopway.managers;
using Troopway.Platform;

namespace troopway.controller;

/// <summary>
/// Keeps every battle finite: when no fighter has taken a blow for <see cref="Seconds"/>, the defenders still standing
/// cannot reach the army (walled off, on a ledge, pushed into a corner), so each is brought beside its nearest unit;
/// a battle still going after <see cref="LimitSeconds"/> (a crowd jammed in a gateway trading a blow now and then) is
/// decided by the health each side has left.
/// </summary>
public static class BattleStall
{
    public const float Seconds = 6f;
    public const float LimitSeconds = 75f;
    /// <summary>How far from the unit a brought defender lands: inside both sides' striking reach.</summary>
    public const float Beside = 1.6f;

    /// <summary>True when the battle that began at <paramref name="since"/> has seen no blow for <see cref="Seconds"/>.</summary>
    public static bool IsStalled(GameplayManager manager, float since, float now) =>
        now - MathF.Max(since, manager.LastBlowTime) >= Seconds;

    /// <summary>True when the battle that began at <paramref name="begun"/> has gone on past <see cref="LimitSeconds"/>.</summary>
    public static bool IsOverTime(float begun, float now) => now - begun >= LimitSeconds;

    /// <summary>Health the army has left in the battle: its units fighting there.</summary>
    public static long ArmyHealth(GameplayManager manager)
    {
        long sum = 0;
        var list = manager.playersList;
        for (int i = 0; i < list.Count; i++)
            if (list[i].state == State.Attack_2 && !list[i].death && list[i].GameObject.ActiveInHierarchy) sum += Math.Max(0L, list[i].armor);
        return sum;
    }

    /// <summary>Health a defender has left, 0 once it fell.</summary>
    public static long HealthOf(Controller? unit) =>
        unit == null || unit.IsDestroyed || unit.death || !unit.GameObject.ActiveInHierarchy ? 0 : Math.Max(0L, unit.armor);

    /// <summary>The army's units fighting in the battle fall, last first.</summary>
    public static void FellArmy(GameplayManager manager)
    {
        Log.Info("a battle past its time: the defenders had more health left; the army falls.");
        var list = manager.playersList;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var unit = list[i];
            if (unit.state == State.Attack_2 && !unit.death) unit.Death();
        }
    }

    /// <summary>Places <paramref name="defender"/> beside the player unit nearest to it; false when there is none.</summary>
    public static bool BringToArmy(GameplayManager manager, Controller defender)
    {
        if (defender.IsDestroyed || defender.death || !defender.GameObject.ActiveInHierarchy) return false;
        var from = defender.Transform.Position;
        var unit = manager.GetClosestPlayer(from);
        if (unit == null) return false;
        var at = unit.Transform.Position;
        var away = from - at;
        away.Y = 0f;
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitZ;
        var spot = at + away * Beside;
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-away.X, -away.Z));
        if (defender.Character != null) defender.Character.SetPos(spot, facing);
        else defender.Transform.Position = spot;
        EffectManager.Instance?.SpawnJumpSound(spot);
        Log.Info($"a stalled battle: '{defender.Name}' could reach no one and was brought beside the army.");
        return true;
    }
}
