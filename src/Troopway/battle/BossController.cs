using Strider;
using Troopway.Platform;

namespace troopway.controller;

/// <summary>The big single opponent of boss castles and endgame platforms.</summary>
public class BossController : Controller
{
    public override void Init() { }
    public override void OnCharacterUpdate() { }
    public override void OnCharacterFixedUpdate() { }
    public override void Death() { }
    public override void ReceiveDamage(long damage) { }
    public override void Attack() { }
    public override void TakeDamage() { }
    public override void Win() { }
    public override CharacterAnimator LoadCharacter() => GetComponentInChildren<CharacterAnimator>()!;
    public override void SpawnRocket(JetRocketController rocketPrefab, Transform firePoint) { }
    public void OnAttackEvent() { }
}
