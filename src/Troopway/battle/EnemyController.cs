using Strider;
using Troopway.Platform;

namespace troopway.controller;

/// <summary>An enemy fighter: a track clash, a battle defender, or a cannon-level walker.</summary>
public class EnemyController : Controller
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
}
