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
