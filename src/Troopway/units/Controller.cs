using System.Numerics;
using Troopway.Platform;

namespace Strider;

/// <summary>Base of every fighter (player unit, enemy, boss, king): state, damage, armour and the unit's operations.</summary>
public abstract class Controller : Component
{
    public State state = State.Idle;
    public long damage = 1;
    public long armor = 200;
    public CharacterProcessBar? characterProcessBar;
    public int id = -1;

    public Vector3 freeTarget { get; set; }
    public bool Jump { get; set; }
    public bool death { get; set; }
    public Character Character { get; set; } = null!;

    /// <summary>
    /// The flat unit direction towards <paramref name="goal"/>, by way of the endgame map's openings when the goal
    /// stands on another of its pieces, or of the castle's gateway when the goal stands on the other side of its wall;
    /// zero when already there.
    /// </summary>
    public Vector3 WayTowards(Vector3 goal)
    {
        var from = Transform.Position;
        var manager = troopway.managers.GameplayManager.Instance;
        var endgame = manager?.endgame;
        if (endgame != null && !endgame.IsDestroyed) goal = endgame.WayTo(from, goal);
        else if (manager?.castleArea is { IsDestroyed: false } castle) goal = castle.WayTo(from, goal);
        var delta = goal - from;
        delta.Y = 0f;
        float length = delta.Length();
        return length < 0.00001f ? Vector3.Zero : delta / length;
    }

    /// <summary>
    /// A blow of <paramref name="damage"/> on a unit fighting on foot: its voice, the sparks and the hit sound, the bar
    /// jumping to the armour before the blow and sliding down to what is left; true when the blow felled it.
    /// </summary>
    protected bool TakeBlow(long damage)
    {
        troopway.managers.GameplayManager.Instance?.NoteBlow();
        var effects = troopway.managers.EffectManager.Instance;
        var pos = Transform.Position;
        effects?.SpawnEnemySound(pos, id);
        effects?.SpawnHitEffect(Util.SetY(pos, 3f));
        characterProcessBar?.Show(armor);
        effects?.SpawnHitSound(pos);
        long left = armor - damage;
        armor = Math.Max(left, 0);
        characterProcessBar?.SetValue(armor);
        return left <= 0;
    }

    public abstract void Init();
    public abstract void OnCharacterUpdate();
    public abstract void OnCharacterFixedUpdate();
    public abstract void Death();
    public abstract void ReceiveDamage(long damage);
    public abstract void Attack();
    public abstract void TakeDamage();
    public abstract void Win();
    public abstract CharacterAnimator LoadCharacter();
    public abstract void SpawnRocket(JetRocketController rocketPrefab, Transform firePoint);
}
