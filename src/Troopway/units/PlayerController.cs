using Troopway.Platform;

namespace Strider;

/// <summary>A fighter on the player's side: a recruit, a runner, a merge-board unit or a battle unit.</summary>
public class PlayerController : Controller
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
